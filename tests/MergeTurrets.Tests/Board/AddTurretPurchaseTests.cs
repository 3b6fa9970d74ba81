using MergeTurrets.Board;
using PelkoGames;

namespace MergeTurrets.Tests.Board;

[Collection(GameStateCollection.Name)]
public class AddTurretPurchaseTests
{
    [Fact]
    public void A_new_player_starts_with_two_level_0_turrets_and_gets_no_more_on_the_next_launch()
    {
        using var folder = new TempFolder();
        using (var s = new BoardSession(folder: folder.Path))
        {
            Assert.Equal(new[] { 0, 0, -1, -1, -1, -1 }, s.PlaceLevels());
            Assert.Equal(2, s.Manager.turretGoWrapped.createdTurretCount);
            // Both go onto the board: the merge area is empty again.
            s.Places[0].OnTurretPickedUp();
            s.Places[1].OnTurretPickedUp();
            s.Manager.TurretGOsChange();
            s.Session.Quit();
        }
        using (var s = new BoardSession(folder: folder.Path))
        {
            Assert.Equal(new[] { -1, -1, -1, -1, -1, -1 }, s.PlaceLevels());
            Assert.Equal(2, s.Manager.turretGoWrapped.createdTurretCount);
        }
    }

    [Fact]
    public void Buying_charges_the_price_shown_once_and_puts_the_level_shown_into_the_first_free_place()
    {
        using var s = new BoardSession();
        var button = s.Manager.upgradeButton!;
        s.Game.Coins = 1000;
        double shownPrice = s.Manager.GetPrice();
        Assert.Equal("<sprite=0> " + Utility.FormatBigNumbers(shownPrice, true), button.upgradePrice!.Text);
        Assert.Equal("新炮台", button.upgradeName!.Text);
        int shownLevel = s.Manager.levelOfAddGunTurret;
        Assert.Equal("等级" + (shownLevel + 1), button.levelText!.Text);
        int spent = 0;
        EventManager.Instance!.OnMoneySpent += (_, _) => spent++;

        button.button!.Click();

        Assert.Equal(1, spent);
        Assert.Equal(1000 - shownPrice, s.Game.Coins);
        Assert.Equal(3, s.Manager.turretGoWrapped.createdTurretCount);
        Assert.Equal(new[] { 0, 0, shownLevel, -1, -1, -1 }, s.PlaceLevels());
        // The next purchase is priced and shown at once.
        Assert.Equal("<sprite=0> " + Utility.FormatBigNumbers(s.Manager.GetPrice(), true), button.upgradePrice.Text);
        Assert.Equal("等级" + (s.Manager.levelOfAddGunTurret + 1), button.levelText.Text);
    }

    public static TheoryData<string, double, int> Refusals => new()
    {
        { "too few coins", 5, 0 },
        { "no free place", 1_000_000, 4 },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_purchase_that_cannot_complete_changes_nothing(string why, double coins, int placesToFill)
    {
        using var s = new BoardSession();
        for (int i = 2; i < 2 + placesToFill; i++) s.Places[i].OnCreateTurret(1);
        s.Game.Coins = coins;
        int spent = 0;
        EventManager.Instance!.OnMoneySpent += (_, _) => spent++;
        int[] before = s.PlaceLevels();
        double price = s.Manager.GetPrice();

        s.Manager.OnTurretButtonClicked();

        Assert.True(0 == spent, why);
        Assert.Equal(coins, s.Game.Coins);
        Assert.Equal(before, s.PlaceLevels());
        Assert.Equal(2, s.Manager.turretGoWrapped.createdTurretCount);
        Assert.Equal(price, s.Manager.GetPrice());
        Assert.False(s.Manager.upgradeButton!.button!.Interactable);
    }

    [Fact]
    public void The_button_is_clickable_exactly_when_the_coins_cover_the_price_and_a_place_is_free()
    {
        using var s = new BoardSession();
        var button = s.Manager.upgradeButton!.button!;
        double price = s.Manager.GetPrice();
        s.Game.Coins = price - 1;
        Assert.False(button.Interactable);
        s.Game.Coins = price;
        Assert.True(button.Interactable);
        for (int i = 2; i < 6; i++) s.Places[i].OnCreateTurret(0);
        Assert.False(button.Interactable);
        s.Places[5].OnTurretPickedUp();
        Assert.True(button.Interactable);
    }

    [Fact]
    public void During_the_tutorial_the_button_buys_only_at_its_gun_buy_step_and_that_purchase_ends_it()
    {
        using var s = new BoardSession(tutorial: true);
        var tutorial = TutorialManager.Instance!;
        s.Game.Coins = 1000;
        foreach (var waiting in new[] { TutorialStates.ShowTurretMerge, TutorialStates.ShowTurretPlacement })
        {
            tutorial.SetState(waiting);
            Assert.False(s.Manager.upgradeButton!.button!.Interactable, waiting + ": the button looks usable");
            s.Manager.OnTurretButtonClicked();
            Assert.Equal(2, s.Manager.turretGoWrapped.createdTurretCount);
            Assert.Equal(1000, s.Game.Coins);
        }

        tutorial.SetState(TutorialStates.ShowGunBuy);
        Assert.True(s.Manager.upgradeButton!.button!.Interactable);
        s.Manager.OnTurretButtonClicked();
        Assert.Equal(3, s.Manager.turretGoWrapped.createdTurretCount);
        Assert.Equal(TutorialStates.TutorialOver, tutorial.state);
    }

    [Fact]
    public void Prices_follow_the_table_for_the_first_turrets_then_the_income()
    {
        using var s = new BoardSession();
        var m = s.Manager;
        int[] table = PriceData.Parse(MergeTurrets.Core.BuiltInResources.GetText("PriceDataAddGun"), "PriceDataAddGun").prices;
        s.Game.Coins = 1e9;
        // One ball of 10 in this very second: 10 coins a second (no frame runs in between).
        s.Game.totalSecondsPlayed = 500;
        m.AddBallIncome(10);
        var prices = new List<double>();
        for (int n = 2; n < 8; n++)
        {
            prices.Add(m.GetPrice());
            if (!m.IsMergeAreaFree()) foreach (var p in s.Places) p.OnTurretPickedUp();
            m.OnTurretButtonClicked();
        }
        Assert.Equal(new double[] { table[2], table[3], table[4], table[5], table[6], table[7] }, prices);

        // Purchase 8 was priced from the income when purchase 7 was made: 10 coins a second,
        // 24 seconds of it (the step's maximum, 8 turrets since the highest level last rose),
        // capped at twice the last price 64 and rounded to the step of 5.
        Assert.Equal(8, m.turretGoWrapped.createdTurretCount);
        Assert.Equal(130, m.GetPrice());
    }
}
