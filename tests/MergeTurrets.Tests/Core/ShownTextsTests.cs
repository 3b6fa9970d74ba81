/*
 * Checks the bounded pool that turns character spans into strings, so that a text shown repeatedly
 * reuses one string instead of allocating.
 */
using PelkoGames;

namespace MergeTurrets.Tests.Core;

public class ShownTextsTests
{
    [Fact]
    public void An_amount_shown_again_gets_the_same_string_without_allocating()
    {
        string first = ShownTexts.Get("12.5K".AsSpan());
        // A separate stack buffer forces the lookup to match by content, and adds nothing to the
        // heap count taken next.
        Span<char> again = stackalloc char[] { '1', '2', '.', '5', 'K' };
        // The counter covers this thread only, so tests running in parallel cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string second = ShownTexts.Get(again);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, second);
        Assert.Same(string.Empty, ShownTexts.Get(ReadOnlySpan<char>.Empty));
    }

    [Fact]
    public void The_pool_stays_within_its_capacity()
    {
        for (int i = 0; i < ShownTexts.Capacity + 10; i++) ShownTexts.Get(("t" + i).AsSpan());
        Assert.InRange(ShownTexts.Count, 1, ShownTexts.Capacity);
        // Whether or not t5 is still pooled after the overflow, the text returned must be right.
        Assert.Equal("t5", ShownTexts.Get("t5".AsSpan()));
    }
}
