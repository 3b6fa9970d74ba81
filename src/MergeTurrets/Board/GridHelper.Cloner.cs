using System.Numerics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using PelkoGames;

namespace MergeTurrets.Board;

// The cloner-turret offer: for a rewarded video, a cloner turret stands beside the board for
// 30 seconds; its permanent button hides meanwhile and comes back when the cloner goes.
public sealed partial class GridHelper
{
    public const string ClonerRewardId = "cloner_turret";
    public const float ClonerLifetime = 30f;

    // ---- set by the scene ----
    public ObjectTemplate? clonerTurret;
    public GameObject? clonerPermaButton;
    public Vector3 cloneTurretPosition;

    /// <summary>The cloner turret standing now, if any.</summary>
    public GameObject? ActiveCloner { get; private set; }

    /// <summary>The cloner's permanent button: a video brings a cloner for 30 seconds.</summary>
    public void CreateCloneBall()
    {
        if (!IsRewardedReady()) return;
        // The place beside the board is the cloner's own: while one stands there is no second.
        if (ActiveCloner is { IsDestroyed: false }) return;
        Monetization.AdManager.Instance?.ShowRewardedVideo(new Monetization.Reward(ClonerRewardId, GrantCloner));
    }

    private void GrantCloner()
    {
        if (clonerTurret is null)
        {
            Log.Error("No cloner turret template in this scene; the cloner reward is lost");
            return;
        }
        if (ActiveCloner is { IsDestroyed: false })
        {
            Log.Warning("A cloner turret already stands; the second reward is not given twice");
            return;
        }
        var cloner = World.Instantiate(clonerTurret, cloneTurretPosition, 0f);
        ActiveCloner = cloner;
        Log.Info("Cloner turret placed for " + ClonerLifetime + " s");
        clonerPermaButton?.SetActive(false);
        Utility.Delay(this, ClonerLifetime, () =>
        {
            if (!cloner.IsDestroyed) World.Destroy(cloner);
            if (ActiveCloner == cloner) ActiveCloner = null;
            clonerPermaButton?.SetActive(true);
        });
    }

    private static bool IsRewardedReady() => Monetization.AdManager.Instance?.isRewardedAvailable ?? false;
}
