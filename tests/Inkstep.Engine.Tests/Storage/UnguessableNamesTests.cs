/*
 * Pins the contract of UnguessableNames.Hex: n bytes give 2n lower-case hex characters, new ones
 * on each call, and a count of zero or less is refused.
 */
using Inkstep.Engine.Storage;

namespace Inkstep.Engine.Tests.Storage;

public class UnguessableNamesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(64)]
    public void Gives_two_lower_case_hex_characters_a_byte_and_new_ones_each_time(int bytes)
    {
        // ToList fixes the twenty draws; a lazy sequence would draw new names at each enumeration
        // below.
        var names = Enumerable.Range(0, 20).Select(_ => UnguessableNames.Hex(bytes)).ToList();
        // For 6 bytes the pattern becomes ^[0-9a-f]{12}$.
        Assert.All(names, n => Assert.Matches($"^[0-9a-f]{{{2 * bytes}}}$", n));
        // Twenty draws of one byte may meet; of six or more they never do.
        if (bytes >= 6) Assert.Equal(names.Count, names.Distinct().Count());
        else Assert.True(names.Distinct().Count() > 1, "twenty one-byte draws were all the same");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Refuses_no_bytes(int bytes) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => UnguessableNames.Hex(bytes));
}
