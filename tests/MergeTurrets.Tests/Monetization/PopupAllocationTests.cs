using MergeTurrets.Monetization;

namespace MergeTurrets.Tests.Monetization;

/// <summary>An offer that comes back costs nothing: only its first showing may make its texts.</summary>
[Collection(GameStateCollection.Name)]
public class PopupAllocationTests
{
    [Theory]
    [InlineData(-1)] // a timed offer
    [InlineData(4)]  // an offer with a level, as the upgrade and one-more-gun offers are
    public void An_offer_shown_and_declined_again_allocates_nothing(int level)
    {
        using var s = new AdSession();
        var info = new PopUpInfo { offerText = "双倍收益", claimText = "领取", extraInfo = "60 秒" };
        int declined = 0;
        Action claim = () => { };
        Action decline = () => declined++;
        long ShowAndDecline()
        {
            s.Frames(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Ui.OpenPopup(info, claim, decline, "test_offer", 0f, level, "不用了");
            Assert.True(s.Ui.IsPopUpShown, "nothing holds the offer back: it opens in the call");
            s.Ui.popUp!.OnNoThanksClick();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(s.Ui.isPopUpOpen);
            return bytes;
        }
        ShowAndDecline(); // the first showing makes its log line and level text
        for (int i = 0; i < 15; i++) ShowAndDecline();

        // The test's save sandbox keeps every log line in a list of its own, which doubles now
        // and then (the popup logs a line): one showing in these may pay for that, no more.
        var showings = Enumerable.Range(0, 8).Select(_ => ShowAndDecline()).ToArray();
        Assert.True(showings.Count(b => b != 0) <= 1, "bytes per showing: " + string.Join(", ", showings));
        Assert.Equal(24, declined);
        Assert.Equal(new[] { "offered test_offer", "noThanks test_offer" }, s.Analytics.Lines.Distinct());
        Assert.Equal(48, s.Analytics.Lines.Count);
    }
}
