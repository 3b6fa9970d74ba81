/*
 * Starts a whole game from a save whose last tick is three hours old and checks what the offline
 * offer popup shows, what it pays and when it stays closed. Each test builds an Away, which writes
 * the save, starts the session and keeps the offer made at launch. The test then runs host time
 * past the popup's delay, taps or lets the autoplayer act, and compares coins and the "offline"
 * transactions with that kept offer. Disposing the Away ends the session.
 */
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Progression;
using MergeTurrets.Tests.Analytics;
using MergeTurrets.Tests.Core;
using MergeTurrets.Tests.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Progression;

/// <summary>The offer in the shared popup: a saved game started three hours after its last tick.</summary>
[Collection(GameStateCollection.Name)]
public sealed class OfflineOfferPopupTests
{
    private static readonly DateTimeOffset Now = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    private sealed class Away : IDisposable
    {
        /// <summary>
        /// Created by the field initializer, so it exists before the constructor body writes the
        /// save; the session then opens the same folder.
        /// </summary>
        private readonly SaveSandbox sandbox = new();

        public Away(bool videoReady)
        {
            // The save has to be complete before the session is built, because the launch works
            // out the time away from lastUpdateCall.
            SaveSystem.SavePlayer(new PlayerData { coins = 500, lastUpdateCall = TimeAway.ToStored(Now.AddHours(-3)), versionPlayed = "1.12.0", currentLevel = 5, lastStartEventSentLevel = 1 });
            SaveSystem.SaveCache();
            Session = new GameSession(folder: sandbox.Folder, now: Now);
            // Set before the frames below run, so the launch already meets the wanted video state.
            Ads.RewardedAvailable = videoReady;
            Session.Host.RunUntil(() => TurretManager.Instance is not null, 600);
            Session.Host.RunFrames(2);
            // Kept from the launch, so later changes to lastOffer or the board don't move the
            // expected amounts. A launch without an offer stops the test here.
            Offer = OfflineManager.Instance!.lastOffer ?? throw new InvalidOperationException("no offer made");
        }

        public GameSession Session { get; }
        public ScriptedAdNetwork Ads => Session.Ads!;
        public OfflineOffer Offer { get; }
        public UIManager Ui => UIManager.Instance!;
        public PopUp PopUp => Ui.popUp!;
        /// <summary>
        /// Other offers use the same popup object, so being open is not enough: the reward id tells
        /// whose offer it shows.
        /// </summary>
        public bool Shown => Ui.IsPopUpShown && PopUp.rewardId == OfflineManager.reward_id;

        /// <summary>Taps a popup button with the pointer, as a player does.</summary>
        public void Tap(Component button) => Session.Host.Tap(button.GameObject.GetComponent<UIRect>()!.WindowCenter);

        /// <summary>
        /// Read from the session's analytics, not from the coins, so the tests can check that a
        /// payment is both made and recorded. The amounts are whole numbers.
        /// </summary>
        public List<long> OfflinePayments() =>
            AnalyticsLines.Transactions(Session.Folder).Where(t => t.Source == "offline").Select(t => t.Amount).ToList();

        /// <summary>
        /// The session goes first, since it works in the sandbox's folder.
        /// </summary>
        public void Dispose()
        {
            Session.Dispose();
            sandbox.Dispose();
        }
    }

    [Fact]
    public void The_popup_shows_the_claim_and_decline_amounts_two_seconds_after_the_board_is_up()
    {
        using var a = new Away(videoReady: true);
        Assert.False(a.Shown);
        a.Session.Host.RunSeconds(2.2f);
        Assert.True(a.Shown);
        Assert.Equal(a.Offer.ClaimText, a.PopUp.extraInfoTmp!.Text);
        Assert.StartsWith("拿", a.PopUp.extraInfoTmp.Text, StringComparison.Ordinal);
        Assert.Equal(a.Offer.NoThanksText, a.PopUp.noThanksButtonTmp!.Text);
        Assert.True(a.PopUp.multiplyReward!.ActiveSelf);
        // The game stands still while the popup is open.
        Assert.Equal(0f, a.Session.World.Time.TimeScale);
    }

    /// <summary>
    /// All three results use up the video and close the popup; only Finished adds coins and writes
    /// a transaction.
    /// </summary>
    [Theory]
    [InlineData(RewardedResult.Finished, true)]
    [InlineData(RewardedResult.Skipped, false)]
    [InlineData(RewardedResult.Failed, false)]
    public void Claiming_pays_the_full_amount_only_for_a_finished_video_and_the_offer_is_gone_either_way(RewardedResult result, bool paid)
    {
        using var a = new Away(videoReady: true);
        a.Session.Host.RunSeconds(2.2f);
        a.Ads.NextRewardedResult = result;
        double before = a.Session.Game.Coins;
        a.Tap(a.PopUp.claimButton!);
        a.Session.Host.RunSeconds(1f);
        Assert.False(a.Ui.isPopUpOpen);
        Assert.Equal(1, a.Ads.RewardedShown);
        Assert.Equal(before + (paid ? a.Offer.Reward : 0), a.Session.Game.Coins, 6);
        Assert.Equal(paid ? new[] { (long)a.Offer.Reward } : Array.Empty<long>(), a.OfflinePayments());
        a.Session.Host.RunSeconds(10f);
        Assert.False(a.Ui.isPopUpOpen); // not offered again
    }

    [Fact]
    public void Declining_pays_a_third_of_the_amount_shown_on_the_claim_side()
    {
        using var a = new Away(videoReady: true);
        a.Session.Host.RunSeconds(2.2f);
        // The popup opens at about 2 s and its decline needs 2 s more; 2.2 + 2.6 = 4.8 s is past
        // both.
        a.Session.Host.RunSeconds(2.6f); // the decline fades in after two seconds
        Assert.True(a.PopUp.DeclineVisible);
        double before = a.Session.Game.Coins;
        a.Tap(a.PopUp.noThanksButtonTmp!);
        Assert.False(a.Ui.isPopUpOpen);
        Assert.Equal(0, a.Ads.RewardedShown);
        Assert.Equal(before + a.Offer.Reward / 3, a.Session.Game.Coins, 6);
        // The coins get the exact third, while the event holds it cut to a whole number: a third
        // of 100 pays 33.33 and records 33.
        Assert.Equal(new[] { (long)(a.Offer.Reward / 3) }, a.OfflinePayments());
    }

    [Fact]
    public void Without_a_video_the_popup_waits_for_one_with_the_amount_computed_at_the_start()
    {
        using var a = new Away(videoReady: false);
        // Far longer than the two-second delay, so only the missing video can be holding the popup
        // back.
        a.Session.Host.RunSeconds(30f);
        Assert.False(a.Ui.isPopUpOpen);
        a.Session.Game.Coins *= 10; // the board changes meanwhile: the offer does not
        a.Ads.RewardedAvailable = true;
        // Has the ad manager check the network again now that a video is there; the 2.5 s after it
        // cover the popup's delay.
        AdManager.Instance!.CheckRewardedAvailable();
        a.Session.Host.RunSeconds(2.5f);
        Assert.True(a.Shown);
        Assert.Equal(a.Offer.ClaimText, a.PopUp.extraInfoTmp!.Text);
    }

    [Fact]
    public void An_offer_that_meets_another_open_popup_is_declined_at_once_and_pays_the_third()
    {
        using var a = new Away(videoReady: true);
        // Opened before the two seconds are up, so the offline offer finds the popup taken. The
        // other offer must stay on screen, and the third is paid without a tap.
        a.Ui.OpenPopup(new PopUpInfo { offerText = "别的" }, null, null, "other", 0f, -1, "不用了");
        double before = a.Session.Game.Coins;
        a.Session.Host.RunSeconds(2.5f);
        Assert.Equal("other", a.PopUp.rewardId);
        Assert.Equal(before + a.Offer.Reward / 3, a.Session.Game.Coins, 6);
    }

    [Fact]
    public void The_autoplay_claims_the_offer_with_the_pointer_and_plays_on()
    {
        using var a = new Away(videoReady: true);
        a.Ads.NextRewardedResult = RewardedResult.Finished;
        var player = new MergeTurrets.AutoPlay.AutoPlayer(a.Session.World);
        player.Attach(a.Session.Host);
        try
        {
            // Long enough for the popup's delay, the autoplayer's tap and the video.
            a.Session.Host.RunSeconds(6f);
            Assert.Equal(1, player.OfflineOffersClaimed);
            Assert.Equal(new[] { (long)a.Offer.Reward }, a.OfflinePayments());
            // the offline offer is gone (the player may be on to the next offer already)
            Assert.False(a.Ui.IsPopUpShown && a.Ui.popUp?.rewardId == MergeTurrets.Progression.OfflineManager.reward_id);
            // Purchases, merges and placements are summed, so a move of either kind counts as
            // playing on.
            int movesBefore = player.TurretsBought + player.Merges + player.TurretsPlaced;
            a.Session.Host.RunSeconds(20f);
            Assert.True(player.TurretsBought + player.Merges + player.TurretsPlaced > movesBefore); // back to playing
        }
        finally
        {
            // Runs before the using disposes the session, so the player lets go of a host that
            // still exists.
            player.Detach();
        }
    }
}
