namespace MergeTurrets.Core;

/// <summary>The analytics manager's coin transactions: a source, the amount and the resulting balance.</summary>
public interface ITransactionAnalytics
{
    void CustomTransaction(string source, double amount, double total);
}

/// <summary>
/// Where coin sources report their transactions ("ball_to_money", "special_ball",
/// "idle_money_from_other_maps"). The analytics manager registers itself in <see cref="Current"/>;
/// until one exists nothing is sent.
/// </summary>
public static class TransactionAnalytics
{
    public static ITransactionAnalytics? Current { get; set; }

    public static void CustomTransaction(string source, double amount, double total) =>
        Current?.CustomTransaction(source, amount, total);
}
