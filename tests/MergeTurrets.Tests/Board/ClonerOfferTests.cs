/*
 * Sets the availability of videos on the session's ads, has AdManager take it up through
 * CheckRewardedAvailable, and then looks at what the grid shows. One test follows a cloner from
 * the tap to its end, the other the two faces of a locked cell.
 */
using MergeTurrets.Board;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;

namespace MergeTurrets.Tests.Board;

/// <summary>The cloner-turret offer of the grid helper and the rewarded cells' faces, following the video's availability.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ClonerOfferTests
{
    [Fact]
    public void A_watched_video_brings_one_cloner_for_30_seconds_and_its_button_back_after_it()
    {
        using var s = new BoardSession();
        var grid = GridHelper.Instance!;
        var button = grid.clonerPermaButton!;
        var rect = button.GetComponent<UIRect>()!;
        s.Session.Host.Tap(rect.WindowCenter);
        s.Frames(2);
        Assert.Null(grid.ActiveCloner); // no video ready: nothing

        var ads = s.Session.Ads!;
        ads.RewardedAvailable = true;
        ads.NextRewardedResult = RewardedResult.Finished;
        AdManager.Instance!.CheckRewardedAvailable();
        s.Session.Host.Tap(rect.WindowCenter);
        s.Frames(2);
        var cloner = grid.ActiveCloner;
        Assert.NotNull(cloner);
        Assert.NotNull(cloner!.GetComponent<CloneTurret>());
        Assert.Equal(grid.cloneTurretPosition, cloner.Transform.Position);
        Assert.False(button.ActiveSelf);
        // The button is hidden by now, so the method is called directly; the count of shown videos
        // staying at 1 proves that the call did nothing.
        grid.CreateCloneBall(); // the place is taken while it stands
        Assert.Equal(1, ads.RewardedShown);

        // 29.5 s and then 0.6 s more step across the 30 s limit: the cloner still stands before it
        // and is gone at about 30.1 s.
        s.Session.Host.RunSeconds(29.5f);
        Assert.False(cloner.IsDestroyed);
        s.Session.Host.RunSeconds(0.6f);
        Assert.True(cloner.IsDestroyed);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void Rewarded_cells_switch_between_their_video_and_loading_faces_as_videos_come_and_go()
    {
        using var s = new BoardSession();
        // Needs a cell that is free but not yet unlocked, as this is the kind that shows the two
        // faces.
        var cell = GridHelper.Instance!.cells.First(c => c.data.isFree && !c.data.isUnlocked);
        Assert.True(cell.rwLoading!.ActiveSelf);
        Assert.False(cell.rwWatchable!.ActiveSelf);
        s.Session.Ads!.RewardedAvailable = true;
        AdManager.Instance!.CheckRewardedAvailable();
        Assert.True(cell.rwWatchable.ActiveSelf);
        Assert.False(cell.rwLoading.ActiveSelf);
        s.Session.Ads.RewardedAvailable = false;
        AdManager.Instance.CheckRewardedAvailable();
        Assert.True(cell.rwLoading.ActiveSelf);
    }
}
