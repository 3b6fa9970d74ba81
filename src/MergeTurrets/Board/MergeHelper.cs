using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Tweening;

namespace MergeTurrets.Board;

/// <summary>
/// The ball-merge show: up to three balls are swapped for decorative fake balls that gather on
/// three anchors, spin round the helper's centre while shrinking away, and a result ball one level
/// up pops in where they met. The given balls are destroyed at the start; everything the show
/// made is destroyed at its end, the anchors go back where they stood, and the callback runs.
/// Lasts <see cref="TotalDuration"/> seconds of game time.
/// </summary>
public sealed class MergeHelper : Behaviour
{
    public const float GatherDuration = 0.25f;
    public const float GatherPause = 0.1f;
    public const float SpinDuration = 1f;
    public const float SpinDegrees = 720f;
    public const float ShrinkDuration = 1.5f;
    public const float ResultAppearsAt = 1.3f;
    public const float EndPause = 0.5f;
    public const float TotalDuration = GatherDuration + GatherPause + ShrinkDuration + EndPause;

    /// <summary>The decorative ball the show is made of.</summary>
    public ObjectTemplate? fakeBallTemplate;
    /// <summary>The three anchors, children of this object.</summary>
    public Transform[] ballPositions = Array.Empty<Transform>();
    /// <summary>The anchors' world positions, taken on the first frame.</summary>
    public Vector3[] originalPositions = Array.Empty<Vector3>();
    /// <summary>The fake balls of the run in progress, one per anchor.</summary>
    public GameObject?[] gos = Array.Empty<GameObject?>();
    public Sequence sequence;

    private GameObject? result;
    private int resultLevel;
    private Action? pendingCallback;
    private Action? finishRun;
    private Action? showResult;

    /// <summary>Whether a merge show is playing.</summary>
    public bool IsRunning => sequence.IsActive;

    protected override void Start() => RecordPositions();

    protected override void OnDestroy()
    {
        // Finish a run cut short, so its caller is not left waiting for the callback.
        if (sequence.IsActive) sequence.Kill(complete: true);
    }

    /// <summary>
    /// Plays the show for balls of level <paramref name="oldLevels"/>; the first three of
    /// <paramref name="listOfBalls"/> are taken over (missing ones start on their anchor) and
    /// destroyed. <paramref name="callback"/> runs once when the show is over. A show still
    /// playing is finished at once first.
    /// </summary>
    public void Merge(int oldLevels, GameObject[] listOfBalls, Action? callback)
    {
        if (sequence.IsActive) sequence.Kill(complete: true);
        RecordPositions();
        if (fakeBallTemplate is null)
        {
            Log.Warning("merge helper has no fake ball template; merge shown without animation");
            callback?.Invoke();
            return;
        }

        var world = World;
        var self = Transform;
        pendingCallback = callback;
        resultLevel = oldLevels + 1;

        // 1. The result, hidden at the centre until it is due.
        result = world.Instantiate(fakeBallTemplate, self.Position, self.Rotation, self);
        result.Transform.LocalScale = Vector3.Zero;

        // 2. One fake ball per anchor, taking over a given ball where there is one.
        int anchors = ballPositions.Length;
        if (gos.Length != anchors) gos = new GameObject?[anchors];
        int given = listOfBalls?.Length ?? 0;
        for (int i = 0; i < anchors; i++)
        {
            var anchor = ballPositions[i];
            if (anchor is null) { gos[i] = null; continue; }
            var ball = i < given ? listOfBalls![i] : null;
            GameObject fake;
            if (ball is not null && !ball.IsDestroyed)
            {
                fake = world.Instantiate(fakeBallTemplate, ball.Transform.Position, ball.Transform.Rotation, anchor);
                world.Destroy(ball);
            }
            else
            {
                fake = world.Instantiate(fakeBallTemplate, anchor.Position, 0f, anchor);
            }
            fake.GetComponent<FakeBall>()?.Initialize(oldLevels);
            gos[i] = fake;
        }

        // 3. Gather on the anchors, pause, then spin in and shrink; the result pops in on the way.
        finishRun ??= FinishRun;
        showResult ??= ShowResult;
        var s = world.Tweens.NewSequence();
        bool first = true;
        for (int i = 0; i < anchors; i++)
        {
            if (gos[i] is not { } fake) continue;
            var move = fake.Transform.DoLocalMove(Vector3.Zero, GatherDuration);
            if (first) s.Append(move); else s.Join(move);
            first = false;
        }
        s.AppendInterval(GatherPause);
        s.Append(self.DoLocalRotate(SpinDegrees, SpinDuration).SetRelative());
        for (int i = 0; i < anchors; i++)
        {
            if (ballPositions[i] is { } anchor) s.Join(anchor.DoLocalMove(Vector3.Zero, SpinDuration));
            if (gos[i] is { } fake) s.Join(fake.Transform.DoScale(Vector3.Zero, ShrinkDuration));
        }
        s.InsertCallback(ResultAppearsAt, showResult);
        s.AppendInterval(EndPause);
        s.OnComplete(finishRun);
        sequence = s;
    }

    private void RecordPositions()
    {
        if (originalPositions.Length == ballPositions.Length) return;
        originalPositions = new Vector3[ballPositions.Length];
        for (int i = 0; i < ballPositions.Length; i++)
            originalPositions[i] = ballPositions[i]?.Position ?? Vector3.Zero;
    }

    private void ShowResult()
    {
        if (result is { IsDestroyed: false, IsDestroying: false } r) r.GetComponent<FakeBall>()?.Initialize(resultLevel);
    }

    // 4. Anchors back, the show's balls gone, the caller told.
    private void FinishRun()
    {
        var world = World;
        for (int i = 0; i < ballPositions.Length && i < originalPositions.Length; i++)
        {
            var anchor = ballPositions[i];
            if (anchor is null || anchor.GameObject.IsDestroyed) continue;
            anchor.Position = originalPositions[i];
        }
        for (int i = 0; i < gos.Length; i++)
        {
            if (gos[i] is { } fake) world.Destroy(fake);
            gos[i] = null;
        }
        if (result is not null) world.Destroy(result);
        result = null;
        var callback = pendingCallback;
        pendingCallback = null;
        callback?.Invoke();
    }
}
