/*
 * Checks the counters and the income samples kept by StatisticsTracker. One test plays a purchase,
 * a merge and a ball payment on a DragBoard, quits, and opens a second board on the same folder to
 * see the counts come back. The other lets game time produce samples, then adds more by hand until
 * the list has to shrink.
 */
using MergeTurrets.Statistics;
using MergeTurrets.Tests.Board;
using MergeTurrets.UI;
using static MergeTurrets.Tests.Board.Spot;

namespace MergeTurrets.Tests.UI;

[Collection(GameStateCollection.Name)]
public class StatisticsTests
{
    [Fact]
    public void Purchases_merges_and_the_best_payment_are_counted_and_kept_between_runs()
    {
        using var folder = new TempFolder();
        using (var b = new DragBoard(folder: folder.Path))
        {
            b.Clear();
            b.Board.Game.Coins = 1000;
            b.Manager.upgradeButton!.button!.Click();
            // Two turrets of level 3 merge into one of level 4, which becomes the highest level on
            // map 0.
            b.Put(Place(1), 3);
            b.Put(Place(2), 3);
            b.Drag(Place(1), Place(2));
            b.Host.RunFrames(2);
            var killer = b.World.FindObjectOfType<MergeTurrets.Balls.BallKiller>()!;
            var ball = b.World.CreateObject("Ball");
            killer.PayBall(ball, 40, default, default, 0f);

            var r = StatisticsTracker.Instance!.Record;
            Assert.Equal(1, r.turretsBought);
            Assert.Equal(1, r.merges);
            Assert.Equal(1, r.ballsPaid);
            Assert.Equal(40, r.bestPayment);
            Assert.Equal(4, r.HighestLevelOn(0));
            // The second board shares only the folder with this one, so whatever it reports must
            // have been stored by the time this session has quit.
            b.Board.Session.Quit();
        }
        using (var b = new DragBoard(folder: folder.Path))
        {
            var r = StatisticsTracker.Instance!.Record;
            Assert.Equal((1L, 1L, 1L, 4), (r.turretsBought, r.merges, r.ballsPaid, r.HighestLevelOn(0)));
            var rows = DesktopOptionRows.StatisticsRows(StatisticsTracker.Instance);
            Assert.Contains(("合并次数", "1"), rows);
            // Maps and levels count from 0 in the record and from 1 on screen, so level 4 on map 0
            // is shown as map 1, level 5.
            Assert.Contains(("最高等级", "地图1: 5"), rows);
        }
    }

    [Fact]
    public void The_income_plot_samples_every_five_seconds_and_halves_to_cover_a_long_session()
    {
        using var s = new MergeTurrets.Tests.Core.GameSession();
        // The extra half second makes sure the third sample has been taken and is too short for a
        // fourth.
        s.Host.RunSeconds(StatisticsTracker.SampleSeconds * 3 + 0.5f);
        var tracker = StatisticsTracker.Instance!;
        Assert.Equal(3, tracker.IncomeSamples.Count);

        // Three samples are already there, so MaxSamples more overrun the limit by three. That
        // forces one halving, which doubles the spacing once.
        for (int i = 0; i < StatisticsTracker.MaxSamples; i++) tracker.AddSample(i);
        Assert.True(tracker.IncomeSamples.Count <= StatisticsTracker.MaxSamples);
        Assert.Equal(StatisticsTracker.SampleSeconds * 2, tracker.SampleSpacing);
    }
}
