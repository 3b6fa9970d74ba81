/*
 * Plays the one-more-gun offer through whole map sessions and reads the prompts manager for what
 * was shown, accepted or is still owed. Board replaces the turrets and reports the change, which
 * may make an offer; after about a second its pop-up is up, and the test declines it, claims it or
 * later taps the permanent button. The restart tests quit one session and open another on the same
 * folder, so what they check there has been through the save. Levels in the lists count from 0,
 * those in the texts from 1.
 */
using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Scene;
using MergeTurrets.Tests.Maps;
using PelkoGames;

namespace MergeTurrets.Tests.Board;

/// <summary>The one-more-gun offer: when it is made, once per level and map, the permanent button, the reward.</summary>
[Collection(GameStateCollection.Name)]
public sealed class OneMoreGunTests
{
    /// <summary>
    /// Read from Instance at each use, so a test that opens a second session does not go on asking
    /// the first one's manager.
    /// </summary>
    private static OneMorePromptsManager Offers => OneMorePromptsManager.Instance!;

    // The rule at a low threshold, so small boards show it (the built-in threshold is a pacing choice).
    private const string Threshold = "\"AddTurretPopupFirstLevel\":2";

    /// <summary>Puts turrets of these levels on the board (beside the cells) and lets the manager see the change.</summary>
    private static void Board(MapSession s, params int[] levels)
    {
        // The turrets found by tag go first, so each call replaces the earlier set instead of
        // adding to it.
        var found = new List<MergeTurrets.Engine.Core.GameObject>();
        s.Session.World.FindGameObjectsWithTag(Tag.TURRET, found);
        foreach (var go in found) s.Session.World.Destroy(go);
        // Lets the destroyed turrets leave the world before the new ones are made and the board is
        // counted.
        s.Session.Host.RunFrame();
        for (int i = 0; i < levels.Length; i++) TurretTemplates.Create(s.Session.World, levels[i], new Vector2(-3f + 0.8f * i, -3.8f));
        TurretManager.Instance!.TurretGOsChange();
    }

    /// <summary>
    /// The offer is one level below the highest turret, if that turret is the only one of its level
    /// and stands above 2. So 4, 3, 3 gives 3; two turrets of level 3 give nothing, and a single 2
    /// is not above the threshold.
    /// </summary>
    public static TheoryData<int[], int> Boards => new()
    {
        // turret levels on the board (0-based), gun level offered (−1: none) with the threshold 2
        { new[] { 3 }, 2 },
        { new[] { 2 }, -1 },
        { new[] { 3, 3 }, -1 },
        { new[] { 4, 3, 3 }, 3 },
        { new[] { 5, 1, 0 }, 4 },
        { new[] { 1, 0 }, -1 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_offer_comes_with_exactly_one_turret_of_the_highest_level_above_the_threshold(int[] levels, int offered)
    {
        using var s = new MapSession(extraRemote: Threshold);
        Board(s, levels);
        if (offered < 0) Assert.Empty(Offers.popUpShownOneMoreGun.isShownList);
        else Assert.Equal(new[] { offered }, Offers.popUpShownOneMoreGun.isShownList);
    }

    [Fact]
    public void Each_level_is_offered_once_per_map_and_the_next_map_offers_it_again()
    {
        using var s = new MapSession(coins: 6000, extraRemote: Threshold);
        Board(s, 3);
        // Gives the pop-up time to appear; the offer itself is listed as soon as the board change
        // is reported.
        s.RunSeconds(1.1f);
        var ui = UIManager.Instance!;
        Assert.True(ui.IsPopUpShown);
        Assert.Equal("lvl 3", ui.popUp!.popUpLevel!.Text);
        ui.popUp.OnNoThanksClick();
        Assert.True(Offers.PermaButtonShown);
        Assert.Equal("3", Offers.oneMoreGunPermaButton!.levelText!.Text);
        // Two turrets of level 3 make no offer, and the single 3 after them would repeat level 2,
        // which this map has already shown. Only the board with a 4 adds an entry, level 3.
        Board(s, 3, 3);
        Board(s, 3);
        Board(s, 4, 3);
        Assert.Equal(new[] { 2, 3 }, Offers.popUpShownOneMoreGun.isShownList);
        s.RunSeconds(1.1f);
        ui.popUp.OnNoThanksClick();
        Assert.Equal("4", Offers.oneMoreGunPermaButton.levelText.Text);

        // The next map keeps its own list, which starts empty, so level 2 can be offered there
        // again.
        s.Loader.GoToNextLevel();
        s.RunSeconds(1.2f);
        Assert.Empty(Offers.popUpShownOneMoreGun.isShownList);
        Assert.False(Offers.PermaButtonShown);
        Board(s, 3);
        Assert.Equal(new[] { 2 }, Offers.popUpShownOneMoreGun.isShownList);
        s.RunSeconds(1.1f);
        ui.popUp.OnNoThanksClick();

        // Going back brings this map's own list and its declined offer: the button reads 4 for
        // level 3, not the 3 last offered on the other map.
        s.Loader.GoToPreviousLevel();
        s.RunSeconds(1.2f);
        Assert.Equal(new[] { 2, 3 }, Offers.popUpShownOneMoreGun.isShownList);
        Assert.True(Offers.PermaButtonShown);
        Assert.Equal("4", Offers.oneMoreGunPermaButton!.levelText!.Text);
    }

    [Fact]
    public void Claiming_with_a_video_gives_the_turret_once_and_the_button_stays_hidden_after_a_restart()
    {
        using var folder = new Persistence.SaveSandbox();
        using (var s = new MapSession(folder.Folder, extraRemote: Threshold))
        {
            var ads = s.Session.Ads!;
            ads.RewardedAvailable = true;
            ads.NextRewardedResult = RewardedResult.Finished;
            AdManager.Instance!.CheckRewardedAvailable();
            Board(s, 4);
            s.RunSeconds(1.1f);
            var ui = UIManager.Instance!;
            Assert.True(ui.IsPopUpShown);
            // Counted beforehand, so the check holds whatever the places already contain. The
            // turret of level 4 on the board makes the reward level 3.
            int before = TurretManager.Instance!.mergeArea!.mergePlaces.Count(p => p.data.level == 3);
            ui.popUp!.OnClaimClick();
            s.Session.Host.RunFrames(2);
            Assert.Equal(1, ads.RewardedShown);
            Assert.Equal(before + 1, TurretManager.Instance.mergeArea.mergePlaces.Count(p => p.data.level == 3));
            Assert.False(Offers.PermaButtonShown);
            Assert.Equal(new[] { 3 }, Offers.popUpShownOneMoreGun.isAcceptedList);
            s.Quit();
        }
        using (var again = new MapSession(folder.Folder, extraRemote: Threshold))
        {
            Assert.False(Offers.PermaButtonShown);
            // The accepted level stays listed as shown, so the restart does not bring it up again.
            Assert.Equal(new[] { 3 }, Offers.popUpShownOneMoreGun.isShownList);
        }
    }

    [Fact]
    public void A_declined_offer_comes_back_as_its_button_after_a_restart_and_a_tap_without_a_video_gives_nothing()
    {
        using var folder = new Persistence.SaveSandbox();
        using (var s = new MapSession(folder.Folder, extraRemote: Threshold))
        {
            // A single turret of level 5 makes an offer of level 4, which the button shows as 5.
            Board(s, 5);
            s.RunSeconds(1.1f);
            UIManager.Instance!.popUp!.OnNoThanksClick();
            Assert.True(Offers.PermaButtonShown);
            s.Quit();
        }
        using (var again = new MapSession(folder.Folder, extraRemote: Threshold))
        {
            Assert.True(Offers.PermaButtonShown);
            Assert.Equal("5", Offers.oneMoreGunPermaButton!.levelText!.Text);
            var places = TurretManager.Instance!.mergeArea!.mergePlaces;
            int held = places.Count(p => p.data.level >= 0);
            // No video has been made ready in this session, so the tap must leave both the places
            // and the button as they were.
            again.Session.Host.Tap(Offers.oneMoreGunPermaButton.GetComponent<MergeTurrets.Engine.UI.UIRect>()!.WindowCenter);
            again.Session.Host.RunFrames(2);
            Assert.Equal(held, places.Count(p => p.data.level >= 0));
            Assert.True(Offers.PermaButtonShown);

            var ads = again.Session.Ads!;
            ads.RewardedAvailable = true;
            ads.NextRewardedResult = RewardedResult.Finished;
            AdManager.Instance!.CheckRewardedAvailable();
            // The same button is tapped again with a video ready; now it gives the level 4 turret
            // and goes away.
            again.Session.Host.Tap(Offers.oneMoreGunPermaButton.GetComponent<MergeTurrets.Engine.UI.UIRect>()!.WindowCenter);
            again.Session.Host.RunFrames(2);
            Assert.Equal(held + 1, places.Count(p => p.data.level >= 0));
            Assert.Contains(4, places.Select(p => p.data.level));
            Assert.False(Offers.PermaButtonShown);
        }
    }

    [Fact]
    public void A_video_that_ends_with_no_place_anywhere_keeps_the_offer_and_its_turret_comes_without_another_video_after_a_restart()
    {
        using var folder = new Persistence.SaveSandbox();
        using (var s = new MapSession(folder.Folder, extraRemote: Threshold))
        {
            var ads = s.Session.Ads!;
            ads.RewardedAvailable = true;
            ads.NextRewardedResult = null; // the video stays on until ended
            AdManager.Instance!.CheckRewardedAvailable();
            Board(s, 4);
            s.RunSeconds(1.1f);
            UIManager.Instance!.popUp!.OnClaimClick();
            Assert.Equal(1, ads.RewardedShown);
            // The places and then the free cells are filled while the video is still on, so the
            // reward has nowhere to go when it ends.
            var manager = TurretManager.Instance!;
            while (manager.IsMergeAreaFree()) manager.CreateTurret(0, false);
            foreach (var cell in GridHelper.Instance!.cells.Where(c => c.CanBeOccupied()))
                cell.Occupy(manager.CreateTurret(0, cell.Position)!.GetComponent<Turret>()!);
            ads.EndRewarded(RewardedResult.Finished);
            // The video was watched but no turret could be given: the offer is marked as owed,
            // keeps its button and is not yet accepted.
            Assert.True(Offers.owedForLastLevel);
            Assert.True(Offers.PermaButtonShown);
            Assert.Empty(Offers.popUpShownOneMoreGun.isAcceptedList);
            s.Quit();
        }
        using (var again = new MapSession(folder.Folder, extraRemote: Threshold))
        {
            Assert.True(Offers.PermaButtonShown);
            Assert.True(Offers.owedForLastLevel);
            var places = TurretManager.Instance!.mergeArea!.mergePlaces;
            // Frees one place for the owed turret before the button is tapped.
            places[5].OnTurretPickedUp();
            again.Session.Host.Tap(Offers.oneMoreGunPermaButton!.GetComponent<MergeTurrets.Engine.UI.UIRect>()!.WindowCenter);
            again.Session.Host.RunFrames(2);
            // The count belongs to this session's own ad network, so zero means the owed turret
            // came without a second video.
            Assert.Equal(0, again.Session.Ads!.RewardedShown);
            Assert.Equal(3, places[5].data.level);
            Assert.False(Offers.PermaButtonShown);
            Assert.Equal(new[] { 3 }, Offers.popUpShownOneMoreGun.isAcceptedList);
        }
    }
}
