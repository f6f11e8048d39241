/*
 * Pins down how MessageArrays reuses byte arrays by exact length and what it does when full.
 */
using Velgor.Services.Analytics;

namespace Korvessa.Services.Tests;

public sealed class MessageArraysTests
{
    [Fact]
    public void An_array_given_back_is_taken_again_only_for_its_own_length()
    {
        var arrays = new MessageArrays(4);
        var first = arrays.Rent(10);
        arrays.Return(first);

        Assert.NotSame(first, arrays.Rent(11));
        Assert.Equal(11, arrays.Rent(11).Length);
        Assert.Same(first, arrays.Rent(10));
        // The earlier Rent(10) took the only idle array out.
        Assert.NotSame(first, arrays.Rent(10));
    }

    [Fact]
    public void A_full_store_starts_afresh_instead_of_refusing_new_lengths()
    {
        var arrays = new MessageArrays(2);
        arrays.Return(new byte[5]);
        arrays.Return(new byte[6]);
        var fresh = new byte[7];
        arrays.Return(fresh);

        // The limit is 2, so the third length discards the arrays of 5 and 6 before 7 is kept.
        Assert.Equal(1, arrays.IdleCount);
        Assert.Same(fresh, arrays.Rent(7));
    }
}
