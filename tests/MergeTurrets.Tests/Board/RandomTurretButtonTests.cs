/*
 * Checks the random-turret button on a BoardSession: which level it offers, when it calls for
 * attention and what a click leads to. The tests set the weights and the manager's best level
 * first, since Reset draws the next offer from them. A click asks for a rewarded video, and the
 * turret comes only when that video finishes: on a free merge place, else on a free cell, else it
 * is held in owedLevel until a place frees. Leaving the video open lets a test change the board
 * between the click and the reward.
 */
using MergeTurrets.Board;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Tests.Board;

/// <summary>The random-turret button: the draw and its refresh, the attention call, clicks through the pointer.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RandomTurretButtonTests
{
    private static RandomTurretButton Button(BoardSession s) => s.Session.World.FindObjectOfType<RandomTurretButton>()!;

    /// <summary>Videos ready; each shown one ends with <paramref name="result"/> (null: it stays on until ended).</summary>
    private static ScriptedAdNetwork VideosReady(BoardSession s, RewardedResult? result)
    {
        var ads = s.Session.Ads!;
        ads.RewardedAvailable = true;
        ads.NextRewardedResult = result;
        // The flag was set on the network itself; this makes AdManager look at it again, so the
        // button can follow.
        AdManager.Instance!.CheckRewardedAvailable();
        return ads;
    }

    /// <summary>
    /// A best level of 0 or 1 leaves only level 0 to offer. A best level of 2 leaves 0 and 1, so
    /// with no repeats the offers have to alternate.
    /// </summary>
    public static TheoryData<int, int> SeedsAndBest => new()
    {
        // seed of the draw, highest turret level
        { 1, 0 }, { 2, 1 }, { 1, 2 }, { 3, 2 }, { 1, 6 }, { 2, 6 }, { 3, 10 }, { 4, 15 },
    };

    [Theory]
    [MemberData(nameof(SeedsAndBest))]
    public void Offers_stay_below_the_best_turret_and_never_repeat_the_one_before(int seed, int highest)
    {
        using var s = new BoardSession();
        var button = Button(s);
        var weights = new double[16];
        // Weights rise from 1 to 16, so every level can be drawn and the high ones, which the
        // limit must keep out, are the likeliest.
        for (int i = 0; i < weights.Length; i++) weights[i] = 1 + i;
        button.weightedRandom = new WeightedRandom(weights, new Random(seed));
        s.Manager.turretGoWrapped.maxTurretLevel = highest;

        var seen = new HashSet<int>();
        int previous = button.turretLevel;
        for (int n = 0; n < 60; n++)
        {
            button.Reset();
            int level = button.turretLevel;
            if (highest <= 1) Assert.Equal(0, level);
            else
            {
                Assert.InRange(level, 0, highest - 1);
                // The first draw is not compared, because the offer before it was made before this
                // test set the weights and the best level.
                if (n > 0) Assert.NotEqual(previous, level);
            }
            Assert.Equal("等级<size=150%>" + (level + 1), button.levelText!.Text);
            seen.Add(level);
            previous = level;
        }
        if (highest >= 3) Assert.True(seen.Count >= 2);
    }

    /// <summary>
    /// Being close to the best is not enough: 4 under a best of 6 plays, while 3 under a best of 5
    /// is also two below and does not. A gap of three stays quiet even for level 5 under 8.
    /// </summary>
    public static TheoryData<int, int, bool> Attention => new()
    {
        // highest, offered level, attention plays
        { 6, 4, true }, { 6, 3, false }, { 5, 4, true }, { 8, 5, false }, { 5, 3, false }, { 12, 10, true },
    };

    [Theory]
    [MemberData(nameof(Attention))]
    public void The_button_calls_for_attention_only_for_a_high_offer_close_to_the_best(int highest, int offered, bool plays)
    {
        using var s = new BoardSession();
        var button = Button(s);
        var weights = new double[16];
        // The only weight above zero, so the draw can give no other level.
        weights[offered] = 1;
        button.weightedRandom = new WeightedRandom(weights, new Random(1));
        s.Manager.turretGoWrapped.maxTurretLevel = highest;
        // No row offers level 0, so the rule against repeating the last offer cannot exclude the
        // one level that has a weight.
        button.turretLevel = 0;
        button.Reset();
        Assert.Equal(offered, button.turretLevel);
        Assert.Equal(plays, button.attentionAnimation!.IsPlaying);
        if (!plays) Assert.Equal(1f, button.Transform.LocalScale.X);
    }

    [Fact]
    public void The_offer_changes_when_its_ring_runs_out_and_the_ring_counts_down_meanwhile()
    {
        using var s = new BoardSession("""{"RandomTurretWaitTime":10}""");
        var button = Button(s);
        // A best level of 8 leaves several levels to choose from, so the next draw is able to
        // differ from the first.
        s.Manager.turretGoWrapped.maxTurretLevel = 8;
        button.Reset();
        int first = button.turretLevel;
        // Half of the 10 s set above, so the ring should be about half full. The next 5.2 s pass
        // the end, and the new ring has lost only a little.
        s.Session.Host.RunSeconds(5f);
        Assert.InRange(button.timerImage!.FillAmount, 0.45f, 0.55f);
        Assert.Equal(first, button.turretLevel);
        s.Session.Host.RunSeconds(5.2f);
        Assert.NotEqual(first, button.turretLevel);
        Assert.True(button.timerImage.FillAmount > 0.9f);
    }

    [Fact]
    public void A_tap_with_a_free_place_gives_the_offered_turret_and_a_full_merge_area_makes_the_button_unclickable()
    {
        using var s = new BoardSession();
        var button = Button(s);
        var ads = VideosReady(s, null);
        s.Manager.turretGoWrapped.maxTurretLevel = 5;
        button.Reset();
        int offered = button.turretLevel;
        int turretsBefore = s.PlaceLevels().Count(l => l >= 0);

        Assert.True(button.rwLoaded!.ActiveSelf);
        Assert.False(button.rwUnloaded!.ActiveSelf);
        s.Session.Host.Tap(button.GetComponent<UIRect>()!.WindowCenter);
        s.Frames(2);
        // The reward's id carries the offered level, here while the video is still on.
        Assert.Equal("random_turret_" + offered, AdManager.Instance!.currentReward!.rewardId);
        Assert.Equal(turretsBefore, s.PlaceLevels().Count(l => l >= 0)); // nothing before the video ends
        ads.EndRewarded(RewardedResult.Finished);

        Assert.Equal(1, ads.RewardedShown);
        Assert.Equal(turretsBefore + 1, s.PlaceLevels().Count(l => l >= 0));
        Assert.Contains(offered, s.PlaceLevels());

        while (s.Manager.IsMergeAreaFree()) s.Manager.CreateTurret(0, false);
        // The button takes in the full merge area during a frame, so one has to pass before it is
        // checked.
        s.Frames(1);
        Assert.False(button.button!.Interactable);
        s.Session.Host.Tap(button.GetComponent<UIRect>()!.WindowCenter);
        s.Frames(2);
        Assert.Equal(1, ads.RewardedShown);
    }

    [Fact]
    public void Without_a_ready_video_the_button_shows_its_loading_face_and_a_tap_asks_for_nothing()
    {
        using var s = new BoardSession();
        var button = Button(s);
        s.Frames(1);
        Assert.False(button.rwLoaded!.ActiveSelf);
        Assert.True(button.rwUnloaded!.ActiveSelf);
        int before = s.PlaceLevels().Count(l => l >= 0);
        s.Session.Host.Tap(button.GetComponent<UIRect>()!.WindowCenter);
        s.Frames(2);
        Assert.Equal(0, s.Session.Ads!.RewardedShown);
        Assert.Equal(before, s.PlaceLevels().Count(l => l >= 0));

        var ads = VideosReady(s, RewardedResult.Skipped);
        // No frame has run since the videos became ready: the check in VideosReady is enough to
        // change the button's face.
        Assert.True(button.rwLoaded.ActiveSelf);
        int offered = button.turretLevel;
        s.Session.Host.Tap(button.GetComponent<UIRect>()!.WindowCenter);
        s.Frames(2);
        Assert.Equal(1, ads.RewardedShown);
        Assert.Equal(before, s.PlaceLevels().Count(l => l >= 0)); // a skipped video gives nothing
        // The skipped video does not use up the offer; the same level can still be claimed.
        Assert.Equal(offered, button.turretLevel);
    }

    [Fact]
    public void A_video_that_ends_after_the_places_filled_puts_the_turret_on_a_free_cell_or_keeps_it_for_the_next_free_place()
    {
        using var s = new BoardSession();
        var button = Button(s);
        var ads = VideosReady(s, null);
        s.Manager.turretGoWrapped.maxTurretLevel = 4;
        button.Reset();
        int offered = button.turretLevel;

        button.OnButtonClicked();
        while (s.Manager.IsMergeAreaFree()) s.Manager.CreateTurret(0, false);
        // Listed before the video ends, so the first entry is the cell that the turret is expected
        // to take.
        var freeCells = GridHelper.Instance!.cells.Where(c => c.CanBeOccupied()).ToList();
        Assert.NotEmpty(freeCells);
        ads.EndRewarded(RewardedResult.Finished);
        Assert.Equal(offered, freeCells[0].data.occupiedTurretLevel);
        Assert.True(freeCells[0].data.isOccupied);

        // Now no cell and no place: the next one waits and arrives with the first free place.
        foreach (var cell in GridHelper.Instance.cells.Where(c => c.CanBeOccupied()))
            cell.Occupy(TurretManager.Instance!.CreateTurret(0, cell.Position)!.GetComponent<Turret>()!);
        // Set by hand so that the level owed later is known.
        button.turretLevel = 2;
        s.Frames(1);
        button.OnButtonClicked(); // no free place: nothing asked
        Assert.Equal(1, ads.RewardedShown);
        s.Places[0].OnTurretPickedUp(); // a place frees (the player drags its turret away)
        button.OnButtonClicked();
        Assert.Equal(2, ads.RewardedShown);
        // Fills the place that allowed the click, so that the turret is owed when the video ends.
        s.Places[0].OnCreateTurret(0); // and fills again before the video ends
        ads.EndRewarded(RewardedResult.Finished);
        Assert.Equal(2, button.owedLevel);
        s.Places[1].OnTurretPickedUp();
        // The owed turret arrives within the pick-up call itself, with no frame between, and -1
        // means nothing is owed any more.
        Assert.Equal(-1, button.owedLevel);
        Assert.Equal(2, s.Places[1].data.level);
    }

    [Fact]
    public void A_turret_still_owed_when_the_game_closes_comes_with_the_first_free_place_after_the_restart()
    {
        using var folder = new Persistence.SaveSandbox();
        using (var s = new BoardSession(folder: folder.Folder))
        {
            var button = Button(s);
            var ads = VideosReady(s, null);
            s.Manager.turretGoWrapped.maxTurretLevel = 5;
            button.turretLevel = 3;
            // The click has to come while a place is free; the places and cells are filled only
            // once the video is on.
            button.OnButtonClicked();
            while (s.Manager.IsMergeAreaFree()) s.Manager.CreateTurret(0, false);
            foreach (var cell in GridHelper.Instance!.cells.Where(c => c.CanBeOccupied()))
                cell.Occupy(s.Manager.CreateTurret(0, cell.Position)!.GetComponent<Turret>()!);
            ads.EndRewarded(RewardedResult.Finished);
            Assert.Equal(3, button.owedLevel);
            s.Session.Quit();
        }
        using (var again = new BoardSession(folder: folder.Folder))
        {
            var button = Button(again);
            // The new session has had no click, so this level can only have come from the save
            // folder.
            Assert.Equal(3, button.owedLevel);
            again.Places[2].OnTurretPickedUp();
            Assert.Equal(-1, button.owedLevel);
            Assert.Equal(3, again.Places[2].data.level);
            // Nothing is shown in this session: the video was already watched before the restart.
            Assert.Equal(0, again.Session.Ads!.RewardedShown);
        }
    }
}
