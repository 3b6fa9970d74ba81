using MergeTurrets.Progression;

namespace MergeTurrets.Tests.Progression;

public sealed class OfflineOfferTests
{
    /// <summary>5 minutes at the least, 8 hours at the most, a minute of income per 5 minutes away.</summary>
    private static OfflineData Data(int min = 5, int max = 480, int divisor = 5) => new()
    {
        rewardedMultiplier = 3, minuteIncomePerMinutesSpentOff = divisor, minimumMinutesSpent = min, maximumMinutesSpent = max,
    };

    [Theory]
    //        minutes, income/s, increment, offered?, reward, decline
    [InlineData(4, 10.0, 1.0, false, 0, 0)]            // one minute short of the minimum
    [InlineData(5, 10.0, 1.0, true, 600, 200)]          // the minimum: full rate (10/s × 60 × 5 / 5)
    [InlineData(60, 10.0, 1.0, true, 6783.158112, 2261.052704)] // 7200 at the single-precision rate 1 − 0.5 × 55/475
    [InlineData(480, 10.0, 1.0, true, 28800, 9600)]     // the cap: half rate
    [InlineData(10080, 10.0, 1.0, true, 28800, 9600)]   // a week counts as the cap
    [InlineData(int.MaxValue, 10.0, 1.0, true, 28800, 9600)] // a clock far ahead: still the cap
    [InlineData(5, 10.0, 2.0, true, 1200, 400)]         // the offline increment multiplies
    [InlineData(5, 100.0 / 60, 1.0, true, 100, 100.0 / 3)] // exactly 100 is offered
    [InlineData(5, 100.0 / 60, 0.9999, false, 0, 0)]    // 99.99 is not
    [InlineData(5, 0.0, 1.0, false, 0, 0)]              // no income, no offer
    [InlineData(5, double.NaN, 1.0, false, 0, 0)]
    [InlineData(5, double.PositiveInfinity, 1.0, false, 0, 0)]
    [InlineData(0, 10.0, 1.0, false, 0, 0)]             // the every-minute tick
    [InlineData(-3, 10.0, 1.0, false, 0, 0)]
    public void The_offer_for_minutes_away(int minutes, double incomePerSecond, double increment, bool offered, double reward, double decline)
    {
        var offer = OfflineOffer.For(Data(), minutes, incomePerSecond, increment);
        Assert.Equal(offered, offer is not null);
        if (offer is not { } o) return;
        Assert.Equal(reward, o.Reward, 6);
        Assert.Equal(decline, o.NoThanksReward, 6);
        Assert.Equal(o.Reward / 3, o.NoThanksReward); // declining pays exactly a third of what the claim side shows
    }

    [Theory]
    [InlineData(0, 0)]    // equal minimum and maximum: never an offer
    [InlineData(30, 30)]
    [InlineData(60, 30)]  // a maximum under the minimum
    public void A_record_without_a_range_never_offers(int min, int max)
    {
        foreach (int minutes in new[] { 0, 1, 30, 60, 600, 100000 })
            Assert.Null(OfflineOffer.For(Data(min, max), minutes, 1e6, 1));
    }

    [Fact]
    public void The_reward_is_rounded_as_prices_are_before_the_increment_and_rate()
    {
        // 10.37/s for 5 minutes (one minute of income): 622.2, rounded to a step of 10 -> 620.
        var offer = OfflineOffer.For(Data(), 5, 10.37, 1.5)!.Value;
        Assert.Equal(930, offer.Reward, 9);
    }

    [Theory]
    [InlineData(600, "拿600", "只拿200")]
    [InlineData(9999, "拿9999", "只拿3.3K")]
    [InlineData(28800, "拿28.8K", "只拿9.6K")]
    [InlineData(2.5e9, "拿2.5B", "只拿833.3M")]
    public void The_popup_texts(double reward, string claim, string decline)
    {
        var offer = new OfflineOffer(reward, reward / 3);
        Assert.Equal(claim, offer.ClaimText);
        Assert.Equal(decline, offer.NoThanksText);
    }
}
