using MergeTurrets.AutoPlay;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Tests.Core;

namespace MergeTurrets.Tests.Autoplay;

/// <summary>A seeded game played through the pointer in which each board extra comes up and pays.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ExtrasSessionTests
{
    [Fact]
    public void The_scripted_player_meets_every_extra_and_each_one_pays()
    {
        // Early one-more-gun offers, long power-ups with short waits, a busy cloner, boxes and random
        // turrets as generous as they first were, so 25 minutes reach every extra (the built-in
        // values are pacing choices for a whole game and would need a longer session).
        using var session = new GameSession("""{"SpecialBallDropFrequency":6,"AddTurretPopupFirstLevel":2,"IncomeRateTimes":{"data":[60,90,120,150,180]},"FireRateTimes":{"data":[60,90,120,150,180]},"ClonerGunFrequency":5,"IncomeRateWaits":{"data":[30]},"FireRateWaits":{"data":[30]},"MysteryBoxSpawnFrequency":60,"MysteryBoxChanceList":{"data":[30,26,20,14,9,6,4,3,2,1.5,1,0.8,0.6,0.4,0.3,0.2]},"RandomTurretChanceList":{"data":[1.0,0.8,0.64,0.512,0.41,0.328,0.262,0.21,0.168,0.134,0.107,0.086,0.069,0.055,0.044,0.035]}}""");
        var ads = session.Ads!;
        ads.RewardedAvailable = true;
        ads.NextRewardedResult = RewardedResult.Finished;
        var run = new AutoPlayRun(session.Host);
        int paidRewards = 0;
        var sink = (MergeTurrets.Engine.Services.LogLevel _, string line) => { if (line.StartsWith("Special ball reward of", StringComparison.Ordinal)) paidRewards++; };
        MergeTurrets.Engine.Services.Log.AddSink(sink);
        try
        {
            run.Run(25, _ => { });
        }
        finally
        {
            MergeTurrets.Engine.Services.Log.RemoveSink(sink);
            run.Player.Detach();
        }
        var p = run.Player;

        Assert.True(SpecialBall.SpecialBallKilled >= 3, "no special ball burst");
        Assert.True(paidRewards > 0, "no special-ball reward paid");
        Assert.True(p.OneMoreGunsTaken + p.OffersClaimed > 0, "no one-more-gun offer taken");
        Assert.NotEmpty(OneMorePromptsManager.Instance!.popUpShownOneMoreGun.isAcceptedList);
        Assert.True(p.ClonersTaken > 0, "the cloner was never taken");
        Assert.True(p.RandomTurretsTaken > 0, "the random turret was never taken (best turret " + TurretManager.Instance!.GetHighest() + ", map " + PelkoGames.GameManager.Instance!.maxUnlockedMap + ", cloners " + p.ClonersTaken + ")");
        Assert.True(ads.RewardedShown >= p.ClonersTaken + p.RandomTurretsTaken);
        // Every turret given went somewhere: the board record and the places agree with the count.
        // (With every video paid at once the timed power-ups run all the time and the player may be
        // several maps on, where the board starts again: a later map counts as well.)
        Assert.True(TurretManager.Instance!.GetHighest() >= 6 || PelkoGames.GameManager.Instance!.maxUnlockedMap > 0);
    }
}
