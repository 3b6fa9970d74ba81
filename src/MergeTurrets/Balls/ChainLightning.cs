using System.Numerics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// The one-shot object a Lightning hit creates: on its first frame it strikes every live ball
/// once with the "LightningValues", draws an arc from ball to ball, and removes itself.
/// A ball creates it with <see cref="Strike"/> (or by instantiating the template itself).
/// </summary>
public sealed class ChainLightning : Behaviour
{
    /// <summary>The arc drawn to each struck ball (set by the template).</summary>
    public ObjectTemplate? lightning;

    /// <summary>The balls being struck, in the order of the tag search.</summary>
    public GameObject[] sceneBalls = Array.Empty<GameObject>();

    public LightningValues lightningValues = new();

    /// <summary>Where the first arc starts; null starts it above the first ball.</summary>
    public Vector3? origin;

    private static readonly List<GameObject> found = new(64);

    /// <summary>
    /// Creates a chain lightning from <paramref name="template"/>; its first arc leaves
    /// <paramref name="from"/> (the ball that was hit). It strikes on the next frame.
    /// </summary>
    public static ChainLightning? Strike(GameWorld world, ObjectTemplate template, Vector3 from)
    {
        var go = world.Instantiate(template, Vector3.Zero);
        var chain = go.GetComponent<ChainLightning>();
        if (chain is not null) chain.origin = from;
        return chain;
    }

    protected override void Awake()
    {
        lightningValues = LightningValues.Load();
    }

    protected override void Start()
    {
        found.Clear();
        World.FindGameObjectsWithTag(Tag.BALL, found);
        sceneBalls = found.ToArray();
        found.Clear();

        var random = GameServices.Random;
        Vector3? previous = origin;
        for (int i = 0; i < sceneBalls.Length; i++)
        {
            var ball = sceneBalls[i];
            // Seeded by the ball: the same ball is struck from the same side every time.
            random.Reseed(unchecked((int)ball.Id));
            var at = ball.Transform.Position;
            float r = random.Range(0.5f, 1f);
            float s = random.Range(-1f, 1f) < 0f ? -1f : 1f;
            var position = at + new Vector3(0f, -1f, 0f) + new Vector3(1f, 0f, 0f) * r * s;

            var target = FindShootable(ball);
            if (target is BallNew struck) struck.OnLightningStrike(position, lightningValues.damage, lightningValues.multiplier);
            else target?.OnShot(position, lightningValues.damage, lightningValues.multiplier, BulletType.Normal);

            if (lightning is not null)
            {
                var arc = World.Instantiate(lightning, at);
                var view = arc.GetComponent<LightningArc>();
                view?.Connect(previous ?? at + new Vector3(0f, LightningArc.SkyDrop, 0f), at);
            }
            previous = at;
        }
        Destroy(GameObject);
    }

    private static IShootable? FindShootable(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<IShootable>();
            if (c is not null) return c;
        }
        return null;
    }
}
