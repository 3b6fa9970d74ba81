/*
 * Drives the add-turret button of the merge area through BoardSession and checks what a purchase
 * changes: the coins, the created-turret count, the places, the next price and the offered level.
 * AddTurretPurchaseTests covers completed and refused purchases, the tutorial and the price rule,
 * RefusedClickTests taps through the host to see the shake and the message, and
 * OfferAfterMapChangeTests checks which level is offered after ResetForNewMap. A place level of -1
 * means empty. A new player has level 0 turrets in places 0 and 1, so the free places begin at
 * index 2.
 */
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
            // An empty merge area alone must not pass for a new player: the count of 2 comes back
            // from the save and no second free pair is added.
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
        // Price and level are read before the click, because the purchase moves both on to the
        // next offer.
        double shownPrice = s.Manager.GetPrice();
        Assert.Equal("<sprite=0> " + Utility.FormatBigNumbers(shownPrice, true), button.upgradePrice!.Text);
        Assert.Equal("新炮台", button.upgradeName!.Text);
        int shownLevel = s.Manager.levelOfAddGunTurret;
        // Levels are stored from 0 and shown from 1, so a stored level 0 reads 等级1.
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

    /// <summary>
    /// Each row breaks one condition and leaves the other met: 5 coins with four places free, or a
    /// million coins with places 2 to 5 filled.
    /// </summary>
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

        // Calls the handler directly instead of clicking the button, so the refusal has to come
        // from the manager itself.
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
        // One coin short and then the exact price: the limit is inclusive.
        s.Game.Coins = price - 1;
        Assert.False(button.Interactable);
        s.Game.Coins = price;
        Assert.True(button.Interactable);
        for (int i = 2; i < 6; i++) s.Places[i].OnCreateTurret(0);
        Assert.False(button.Interactable);
        // One freed place is enough, and no frame runs in between, so the button has to follow the
        // places at once.
        s.Places[5].OnTurretPickedUp();
        Assert.True(button.Interactable);
    }

    [Fact]
    public void During_the_tutorial_the_button_buys_only_at_its_gun_buy_step_and_that_purchase_ends_it()
    {
        using var s = new BoardSession(tutorial: true);
        var tutorial = TutorialManager.Instance!;
        s.Game.Coins = 1000;
        // The same 1000 coins and free places allow the purchase at ShowGunBuy below, so here it
        // is the tutorial step alone that blocks it.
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
        // The free pair already counts as two turrets, so the first price asked is table[2]; six
        // purchases use the table up to table[7] and bring the count to 8.
        for (int n = 2; n < 8; n++)
        {
            prices.Add(m.GetPrice());
            // The four free places are full after four purchases. Emptying the area before the
            // fifth keeps the manager from refusing it, which would leave the count and the price
            // where they were.
            if (!m.IsMergeAreaFree()) foreach (var p in s.Places) p.OnTurretPickedUp();
            m.OnTurretButtonClicked();
        }
        Assert.Equal(new double[] { table[2], table[3], table[4], table[5], table[6], table[7] }, prices);

        // Purchase 8 was priced from the income when purchase 7 was made: 10 coins a second,
        // 24 seconds of it (the step's maximum, 8 turrets since the highest level last rose),
        // capped at twice the last price 64 and rounded to the step of 5.
        Assert.Equal(8, m.turretGoWrapped.createdTurretCount);
        // Worked out: 10 × 24 = 240 is over the cap of 2 × 64 = 128, and 128 rounds to 130.
        Assert.Equal(130, m.GetPrice());
    }
}

[Collection(GameStateCollection.Name)]
public class RefusedClickTests
{
    /// <summary>
    /// The messages mean "not enough coins" and "no free place"; each row leaves the other
    /// condition met, so the text has to name the right cause.
    /// </summary>
    public static TheoryData<double, int, string> Cases => new()
    {
        { 5, 0, "金币不足" },
        { 1_000_000, 4, "没有空位" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Tapping_the_add_turret_button_that_cannot_buy_shakes_it_and_says_why(double coins, int placesToFill, string said)
    {
        using var s = new BoardSession();
        s.Frames(2);
        for (int i = 2; i < 2 + placesToFill; i++) s.Places[i].OnCreateTurret(1);
        s.Game.Coins = coins;
        var button = s.Manager.upgradeButton!.button!;
        var rect = button.GetComponent<MergeTurrets.Engine.UI.UIRect>()!;
        // Taken before the tap as the reference: three frames later the shake must have moved the
        // button off it, and once Shake.Seconds have passed it must be back at exactly this
        // position.
        var rest = rect.AnchoredPosition;

        s.Session.Host.Tap(rect.WindowCenter);
        s.Frames(3);

        Assert.Equal(said, MergeTurrets.UI.Toast.Instance!.Current);
        Assert.NotEqual(rest, rect.AnchoredPosition);
        Assert.Equal(coins, s.Game.Coins);
        s.Session.Host.RunSeconds(MergeTurrets.UI.Shake.Seconds + 0.1f);
        Assert.Equal(rest, rect.AnchoredPosition);
        s.Session.Host.RunSeconds(MergeTurrets.UI.Toast.ShowSeconds + 0.4f);
        Assert.Null(MergeTurrets.UI.Toast.Instance!.Current);
    }

    [Fact]
    public void A_button_that_can_buy_says_nothing()
    {
        using var s = new BoardSession();
        s.Frames(2);
        s.Game.Coins = 1000;
        var rect = s.Manager.upgradeButton!.button!.GetComponent<MergeTurrets.Engine.UI.UIRect>()!;
        s.Session.Host.Tap(rect.WindowCenter);
        s.Frames(2);
        Assert.Null(MergeTurrets.UI.Toast.Instance!.Current);
        Assert.Equal(3, s.Manager.turretGoWrapped.createdTurretCount);
    }
}

[Collection(GameStateCollection.Name)]
public class OfferAfterMapChangeTests
{
    [Fact]
    public void After_a_map_change_the_offer_goes_with_that_maps_price_and_does_not_reroll()
    {
        using var s = new BoardSession();
        s.Game.Coins = 1e9;
        // Map 0 gets a few purchases and a level 3 on it: its price is that of its next turret.
        s.Places[2].OnCreateTurret(3);
        s.Manager.TurretGOsChange();
        for (int i = 0; i < 3; i++) { s.Manager.OnTurretButtonClicked(); s.Places[3 + i % 3].OnTurretPickedUp(); s.Manager.TurretGOsChange(); }
        // Taken while map 0 is current, from its highest level. Coming back to the map must offer
        // this level again, however often the maps change.
        int typical = s.Manager.addGunLevelCalculations.Typical(s.Manager.GetHighest());
        // It must be above 0, or the checks below could not tell map 0's offer from the level 0
        // that a new map starts with.
        Assert.True(typical > 0, "the built-in weights favour a higher level once a level 3 stands");

        s.Game.map = 1;
        s.Manager.ResetForNewMap();
        Assert.Equal(0, s.Manager.levelOfAddGunTurret);   // a new map: its first turret, at its first price

        s.Game.map = 0;
        s.Manager.ResetForNewMap();
        Assert.Equal(typical, s.Manager.levelOfAddGunTurret);
        s.Game.map = 1; s.Manager.ResetForNewMap();
        s.Game.map = 0; s.Manager.ResetForNewMap();
        Assert.Equal(typical, s.Manager.levelOfAddGunTurret); // changing maps again offers the same
        Assert.Equal("等级" + (typical + 1), s.Manager.upgradeButton!.levelText!.Text);
    }

    [Fact]
    public void The_typical_level_is_the_heaviest_weight_of_the_row_of_the_highest_level()
    {
        // A row is picked by the highest level, and the position of its largest weight is the
        // answer: in 2, 5, 5 the first 5 stands at index 1. Row 2 is empty and also serves level
        // 9, so both give 0.
        var calc = AddGunLevelCalculations.InitializeFromConfig("{\"data\":[{\"data\":[1,0]},{\"data\":[2,5,5]},{\"data\":[]}]}");
        Assert.Equal(0, calc.Typical(0));
        Assert.Equal(1, calc.Typical(1));   // a tie goes to the lower level
        Assert.Equal(0, calc.Typical(2));   // an empty row
        Assert.Equal(0, calc.Typical(9));   // past the rows: the last one
        // Text that cannot be parsed still yields an object to ask, and it answers 0.
        Assert.Equal(0, AddGunLevelCalculations.InitializeFromConfig("not json").Typical(3));
    }
}
