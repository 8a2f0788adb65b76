using CsCheck;
using Inkstep.Engine.Assets;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Assets;

/// Every reader of a file the game does not write itself, on random and damaged inputs: a valid value or a
/// clear error naming the file, never another exception. A short run of tools/fuzz (which runs 100 000 inputs
/// per reader).
[Collection("Game")]
public sealed class FuzzTests
{
    public static TheoryData<string> Targets => new(FuzzTargets.All(Repo.Assets).Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void Any_input_gives_a_value_or_an_error_naming_the_file(string name)
    {
        using var target = FuzzTargets.All(Repo.Assets).Single(t => t.Name == name);
        target.Inputs.Sample(target.Check, iter: 3_000, print: text => System.Text.Json.JsonSerializer.Serialize(text));
        // Both outcomes were reached, so the inputs are neither all broken nor all harmless.
        Assert.True(target.Valid > 0, $"{name}: no input was read");
        Assert.True(target.Refused > 0 || name == "remote-config-cache", $"{name}: no input was refused");
    }

    [Theory]
    [InlineData("remote-config-cache")]
    [InlineData("config")]
    public void A_run_leaves_none_of_its_scratch_folders_behind(string name)
    {
        var target = FuzzTargets.All(Repo.Assets).Single(t => t.Name == name);
        target.Inputs.Sample(target.Check, iter: 200);
        var made = target.ScratchFolders().ToList();
        Assert.NotEmpty(made);
        target.Dispose();
        Assert.All(made, folder => Assert.False(Directory.Exists(folder), folder));
    }

    [Theory]
    // Pinned: the pick must be the same in every process, or a failure found with --seed would not replay.
    [InlineData("", 1)]
    [InlineData("{}", 11)]
    [InlineData("{\"localizations\":[]}", 11)]
    [InlineData("فقط.", 9)]
    public void What_an_input_picks_besides_its_text_is_the_same_in_every_run(string input, int expected)
    {
        var options = Enumerable.Range(0, 12).ToArray();
        Assert.Equal(expected, FuzzInputs.Choose(input, options));
    }

    [Fact]
    public void A_config_file_with_half_a_UTF16_pair_is_a_bad_file_named_by_path()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("config"));
        File.WriteAllText(folder.File("config/ads.json"), "{\"sdkKey\": \"abc\", \"banner\": {\"networkName\": \"\\ud800\"}}");
        var config = GameConfig.Load(new AssetStore(folder.Path), skipBadFiles: true);
        Assert.Contains(config.BadFiles, e => e.Message.Contains("config/ads.json"));
        // Nothing read before the bad text is kept: the section is left out whole.
        Assert.False(config.Has("ads.sdkKey"));
        Assert.False(config.HasSection("ads"));
    }
}
