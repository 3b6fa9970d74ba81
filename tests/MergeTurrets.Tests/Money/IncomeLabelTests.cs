using MergeTurrets.UI;

namespace MergeTurrets.Tests.Money;

/// <summary>The income per second under the coin counter, read from the turret manager's recent payments.</summary>
[Collection(GameStateCollection.Name)]
public sealed class IncomeLabelTests
{
    [Theory]
    [InlineData(new double[0], "0/秒")]
    [InlineData(new[] { 0.05 }, "0/秒")]
    [InlineData(new[] { 0.3 }, "0/秒")]        // the money format writes nothing for it
    [InlineData(new[] { 0.2, 0.2 }, "0/秒")]
    [InlineData(new[] { 0.7 }, "1/秒")]
    [InlineData(new[] { 10.0, 2.4 }, "12/秒")]
    [InlineData(new[] { 1234.0 }, "1.2K/秒")]
    public void The_label_shows_the_income_of_the_payments_of_this_second(double[] payments, string shown)
    {
        using var board = new CollectorBoard();
        foreach (double p in payments) board.Pay(p); // map 0: inflation 1, all in the same play second
        var label = board.World.FindObjectOfType<IncomeLabel>()!;
        label.Refresh();
        Assert.Equal(shown, label.text!.Text);
    }
}
