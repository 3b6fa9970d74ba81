/*
 * Checks the merge animation on a GameWorld that is ticked by hand in steps of 1/60 s. MakeStage
 * builds the helper and records where its anchors rest; Stage.Merge then starts a run, counts the
 * completion callbacks in Calls and gathers the fake balls of that run. The tests move time on
 * with Run and compare what has been destroyed, called back and put back in place.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Scene;

namespace MergeTurrets.Tests.Board;

public class MergeHelperTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Rounds to whole frames, so 2.3 s is 138 ticks and 0.1 s is 6. Truncating could lose a frame
    /// when the float quotient falls just under a whole number.
    /// </summary>
    private static void Run(GameWorld world, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Tick(Frame);
    }

    private sealed class Stage
    {
        public GameWorld World = new();
        public MergeHelper Helper = null!;
        public Vector3[] Anchors = Array.Empty<Vector3>();
        /// <summary>
        /// Adds up over every merge on this stage, so a second merge that completes brings it to 2.
        /// </summary>
        public int Calls;
        public List<FakeBall> Fakes = new();

        public GameObject[] Balls(int count)
        {
            var balls = new GameObject[count];
            for (int i = 0; i < count; i++)
            {
                balls[i] = World.CreateObject("ball" + i);
                // Each ball gets its own x (-2, -0.5, 1), so a fake ball that starts at the wrong
                // one fails the position check.
                balls[i].Transform.Position = new Vector3(-2f + i * 1.5f, 4f, 0f);
                balls[i].Transform.Rotation = 30f * i;
            }
            return balls;
        }

        public void Merge(int level, GameObject[] balls)
        {
            Helper.Merge(level, balls, () => Calls++);
            // The list is refilled for each merge; a test that still needs the earlier run's balls
            // has to copy it first.
            Fakes.Clear();
            Helper.GameObject.GetComponentsInChildren(Fakes);
            Fakes.RemoveAll(f => f.GameObject.IsDestroying); // an earlier run's, on their way out
        }
    }

    private static Stage MakeStage()
    {
        var s = new Stage();
        s.Helper = MergeHelperScene.Build(s.World, new Vector3(1f, 2f, 0f));
        s.World.Tick(0f); // first frame: the anchors' positions are taken
        s.Anchors = new Vector3[3];
        for (int i = 0; i < 3; i++) s.Anchors[i] = s.Helper.ballPositions[i].Position;
        return s;
    }

    private static void AssertAnchorsBack(Stage s)
    {
        for (int i = 0; i < 3; i++)
        {
            var p = s.Helper.ballPositions[i].Position;
            Assert.Equal(s.Anchors[i].X, p.X, 3);
            Assert.Equal(s.Anchors[i].Y, p.Y, 3);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    public void Plays_through_once_then_cleans_up_and_calls_back(int given)
    {
        var s = MakeStage();
        var balls = s.Balls(given);
        s.Merge(2, balls);

        Assert.Equal(4, s.Fakes.Count); // three on the anchors and the hidden result
        s.World.Tick(Frame);
        foreach (var b in balls) Assert.True(b.IsDestroyed);

        // With the frame above this makes 139 ticks, about 2.32 s, and the next six reach about
        // 2.42 s. The callback has to fall between the two.
        Run(s.World, 2.3f);
        Assert.Equal(0, s.Calls);
        Run(s.World, 0.1f);

        Assert.Equal(1, s.Calls);
        foreach (var f in s.Fakes) Assert.True(f.GameObject.IsDestroyed);
        Assert.False(s.Helper.IsRunning);
        AssertAnchorsBack(s);

        Run(s.World, 1f);
        Assert.Equal(1, s.Calls);
    }

    [Fact]
    public void Fake_balls_start_where_the_given_balls_were_and_the_result_grows_in_one_level_up()
    {
        var s = MakeStage();
        var balls = s.Balls(2);
        // Copied before the merge, because the given balls do not outlive it.
        var starts = new[] { balls[0].Transform.Position, balls[1].Transform.Position };
        s.Merge(1, balls);

        var onAnchors = new List<FakeBall>();
        FakeBall? result = null;
        foreach (var f in s.Fakes)
        {
            // The result hangs directly from the helper and the other three from its anchors, so
            // the parent tells them apart.
            if (f.Transform.Parent == s.Helper.Transform) result = f;
            else onAnchors.Add(f);
        }
        Assert.NotNull(result);
        Assert.Equal(3, onAnchors.Count);
        for (int i = 0; i < 2; i++)
        {
            Assert.Same(s.Helper.ballPositions[i], onAnchors[i].Transform.Parent);
            Assert.Equal(starts[i], onAnchors[i].Transform.Position);
            Assert.Same(onAnchors[i].materials[1], onAnchors[i].meshRenderer!.material);
        }
        Assert.Equal(s.Anchors[2], onAnchors[2].Transform.Position); // no ball for the third anchor

        // 72 frames end just before the result starts to grow at 1.3 s, so its scale is still
        // exactly zero.
        Run(s.World, 1.2f);
        Assert.Equal(0f, result!.Transform.LocalScale.X);
        Run(s.World, 0.4f); // past 1.3 s and its 0.2 s pop-in
        Assert.Equal(1f, result.Transform.LocalScale.X, 2);
        Assert.Same(result.materials[2], result.meshRenderer!.material);
        // The fake balls have gathered on the anchors, which are closing in on the centre.
        foreach (var f in onAnchors) Assert.Equal(Vector3.Zero, f.Transform.LocalPosition);
        Assert.True(s.Helper.ballPositions[0].LocalPosition.Length() < 0.01f);
        Assert.Equal(720f, s.Helper.Transform.Rotation, 1); // two full turns, done
    }

    [Fact]
    public void A_second_merge_while_one_plays_finishes_the_first_at_once()
    {
        var s = MakeStage();
        s.Merge(0, s.Balls(3));
        var firstFakes = new List<FakeBall>(s.Fakes);
        Run(s.World, 1f);

        s.Merge(0, s.Balls(3));
        // No tick has run since the second Merge call, so the first run's callback must come from
        // inside that call.
        Assert.Equal(1, s.Calls);
        s.World.Tick(Frame);
        foreach (var f in firstFakes) Assert.True(f.GameObject.IsDestroyed);
        foreach (var f in s.Fakes) Assert.False(f.GameObject.IsDestroyed);

        Run(s.World, 2.4f);
        Assert.Equal(2, s.Calls);
        AssertAnchorsBack(s);
    }

    [Fact]
    public void Destroying_the_helper_mid_show_still_calls_back_once()
    {
        var s = MakeStage();
        s.Merge(0, s.Balls(3));
        Run(s.World, 0.5f);
        s.World.Destroy(s.Helper.GameObject);
        s.World.Tick(Frame);
        Assert.Equal(1, s.Calls);
        // Runs well past the point where the show would have ended by itself, to catch a second
        // callback.
        Run(s.World, 3f);
        Assert.Equal(1, s.Calls);
    }
}
