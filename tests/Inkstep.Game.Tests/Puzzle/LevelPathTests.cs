/*
 * Pins how a level number is turned into a level file. One test fixes the folder and zero-based
 * index that IndexFor gives for levels 1 to 30; the others check that For wraps that index round
 * the number of files in the folder, for ordinary, zero and negative levels.
 */
using System.Globalization;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Tests.Puzzle;

public class LevelPathTests
{
    public static TheoryData<int, string, int> FirstThirty()
    {
        var data = new TheoryData<int, string, int> { { 1, "first", 0 } };
        for (var l = 2; l <= 6; l++) data.Add(l, "Easy", l);
        data.Add(7, "Medium", 1); data.Add(8, "Medium", 2); data.Add(9, "Medium", 3); data.Add(10, "Medium", 8);
        // Each ten levels hold six Easy ones, so the offset grows by four per ten: level 6 has
        // index 6, level 11 has 7, level 16 has 12 and level 21 has 13.
        for (var l = 11; l <= 16; l++) data.Add(l, "Easy", l - 4);
        data.Add(17, "Medium", 5); data.Add(18, "Medium", 6); data.Add(19, "Medium", 7); data.Add(20, "Medium", 12);
        for (var l = 21; l <= 26; l++) data.Add(l, "Easy", l - 8);
        data.Add(27, "Medium", 9); data.Add(28, "Medium", 10); data.Add(29, "Medium", 11); data.Add(30, "Medium", 16);
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstThirty))]
    public void The_first_thirty_levels_take_the_indices_of_the_table(int level, string group, int index) =>
        Assert.Equal((group, index), LevelPaths.IndexFor(level));

    /// <summary>
    /// The file number is the index modulo the folder's count, plus one. Level 10 has index 8: with
    /// 40 Medium files that is Level_9, with 8 files it wraps to Level_1.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 40, "Level_0")]
    [InlineData(2, 60, 40, "Easy/Level_3")]
    [InlineData(2, 2, 40, "Easy/Level_1")]
    [InlineData(10, 60, 40, "Medium/Level_9")]
    [InlineData(10, 60, 8, "Medium/Level_1")]
    [InlineData(7, 60, 40, "Medium/Level_2")]
    [InlineData(61, 60, 40, "Easy/Level_38")]
    [InlineData(0, 60, 40, "Medium/Level_5")]
    [InlineData(-3, 60, 40, "Easy/Level_1")]
    public void The_folder_count_cycles_the_files(int level, int easy, int medium, string path) =>
        Assert.Equal(path, LevelPaths.For(level, easy, medium));

    [Fact]
    public void Every_level_number_lands_on_a_file_that_exists()
    {
        for (var level = -20; level <= 500; level++)
        {
            var path = LevelPaths.For(level, 60, 40);
            // Level 1's file lies outside both folders, and its number 0 would fail the lower
            // bound.
            if (path == "Level_0") continue;
            var n = int.Parse(path[(path.LastIndexOf('_') + 1)..], CultureInfo.InvariantCulture);
            Assert.InRange(n, 1, path.StartsWith("Easy", StringComparison.Ordinal) ? 60 : 40);
        }
    }
}
