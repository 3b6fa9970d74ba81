namespace MergeTurrets.Tests.Economy;

[Collection(GameStateCollection.Name)]
public class PacingTests
{
    private static readonly Lazy<PacingModel> Model = new(() => new PacingModel().Run());

    [Fact]
    public void Opening_minutes()
    {
        var m = Model.Value;
        Assert.InRange(m.FirstMerge ?? int.MaxValue, 0, 15);
        Assert.InRange(m.FirstLevelUp ?? int.MaxValue, 0, 120);
        // early levels on map 1: a new one every one to three minutes, roughly
        var map1 = m.LevelTimes.Where(x => x.map == 0).ToList();
        for (int i = 1; i < map1.Count && map1[i].level <= 8; i++)
            Assert.True(map1[i].onMap - map1[i - 1].onMap <= 240, "level " + (map1[i].level + 1) + " took too long");
    }

    [Fact]
    public void Never_a_wall()
        => Assert.True(Model.Value.LongestGap <= 180, "longest time without a purchase: " + Model.Value.LongestGap + " s");

    [Fact]
    public void Maps_take_longer_each_and_all_fit_in_an_evening_series()
    {
        var m = Model.Value;
        Assert.Equal(4, m.MapTimes.Count);
        Assert.InRange(m.MapTimes[0].onMap, 20 * 60, 40 * 60);
        for (int i = 1; i < m.MapTimes.Count; i++) Assert.True(m.MapTimes[i].onMap > m.MapTimes[i - 1].onMap);
        Assert.InRange(m.End, 8 * 3600, 15 * 3600);
        Assert.Contains(m.LevelTimes, x => x.map == 4 && x.level == 15); // the highest level is reached
    }

    [Fact]
    public void Payouts_stay_readable()
    {
        // one ball on the last map stays within a few digits of "B" (1e12 shows as "1000B")
        Assert.True(Model.Value.LargestBallPayout < 1e13, Model.Value.LargestBallPayout.ToString("E2"));
    }
}
