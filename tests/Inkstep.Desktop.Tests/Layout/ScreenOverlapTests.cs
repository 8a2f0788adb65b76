using Inkstep.Desktop.Tests.Cli;

namespace Inkstep.Desktop.Tests.Layout;

/// Every screen in its usual states, run headless and read through --print-ui: nothing that can be pressed and
/// no text lies under the ad banner's strip where a banner can show, no two texts overlap, nothing leaves the
/// window, and the puzzle's "copy this figure" caption stays off the target figure.
[Collection(InProcessGameCollection.Name)]
public class ScreenOverlapTests
{
    /// A screen state: how to reach it, whether the banner can show on it, and an element that must be seen
    /// there (so a run that ends on another screen fails instead of checking the wrong one).
    public sealed record ScreenState(string[] Args, bool BannerCanShow, string Marker);

    // Ads that fill at once: the banner is up (or on its way) and full-screen ads are ready when asked for.
    private static readonly string[] Ads = ["--set", "ads.fillRate=1", "--set", "ads.initSeconds=0.1"];

    // The consent answered (as on every start after the first).
    private static readonly string[] Answered = ["--store-set", "cons=int:1"];

    private static string[] Puzzle(int level, params string[] more) =>
        [.. Answered, .. Ads, "--scene", "GamePlay", "--store-set", $"CurLevel=int:{level}", .. more];

    /// The banner shows from the consent answer on, in every scene, and is never hidden again (the ad
    /// controller shows it when the consent hook reports and whenever one loads, once the answer is stored):
    /// it can show on every screen but the consent window of a first start.
    public static readonly Dictionary<string, ScreenState> States = new()
    {
        ["first start: the consent window"] = new(["--frames", "90"], false, "UserConsentManager/"),
        ["the consent window opened again from the settings"] = new([.. Answered, .. Ads, "--scene", "GamePlay", "--frames", "300",
            "--tap", "HUD/SettingsButton@200", "--tap", "SettingsCanvas/Card/ManageConsentButton"], true, "UserConsentManager/"),
        ["start screen"] = new([.. Answered, .. Ads, "--scene", "Boot", "--frames", "5"], true, "Splash/"),
        ["level map"] = new([.. Answered, "--scene", "LevelMap", "--frames", "60"], true, "MapHUD/"),
        ["level map with the banner up"] = new([.. Answered, .. Ads, "--scene", "LevelMap", "--frames", "300"], true, "AdBanner/Banner"),
        ["puzzle before the first stroke"] = new(Puzzle(7, "--frames", "300"), true, "HUD/CopyHint"),
        ["puzzle with the comfort switches on"] = new(Puzzle(9, "--store-set", "A11yPalette=int:1", "--store-set", "A11yContrast=int:1", "--store-set", "HintButton=int:1", "--frames", "300"), true, "HUD/CopyHint"),
        ["puzzle while the figure is drawn"] = new(Puzzle(120, "--autoplay", "--frames", "150"), true, "HUD/InGameRestartBut"),
        ["end of a level: the praise, the new-pen bar filling"] = new(Puzzle(2, "--autoplay", "--frames", "185"), true, "EndScreen/PerfectText"),
        ["end of a level with the x3 offer"] = new(Puzzle(3, "--autoplay", "--levels", "1"), true, "EndScreen/GemsForLevel/Get x3 But"),
        ["end of a level without the new-pen bar"] = new(Puzzle(3, "--store-set", "AvailablePens=int:18", "--autoplay", "--levels", "1"), true, "EndScreen/NextButton"),
        ["end of a level with a new pen"] = new(Puzzle(3, "--store-set", "PenSliderVal=float:0.99", "--autoplay", "--levels", "1"), true, "EndScreen/ClaimButton"),
        ["a claimed pen shown large with its name"] = new(Puzzle(3, "--store-set", "PenSliderVal=float:0.99", "--autoplay", "--frames", "400",
            "--set", "autoplay.watchRewarded=true", "--set", "ads.rewardedSeconds=2"), true, "PenRevealCanvas/Card/Picture"),
        ["key boxes"] = new(Puzzle(3, "--store-set", "Keys=int:3", "--autoplay", "--frames", "200"), true, "BoxesCanvas/"),
        ["pen shop"] = new([.. Answered, .. Ads, "--scene", "PenShop", "--frames", "60"], true, "ShopCanvas/"),
        ["board shop"] = new([.. Answered, .. Ads, "--scene", "BoardsShop", "--frames", "60"], true, "BoardsShopCanvas/"),
        ["board picker"] = new([.. Answered, .. Ads, "--scene", "BoardPicker", "--frames", "60"], true, "BoardPickerCanvas/"),
        ["settings"] = new([.. Answered, "--scene", "GamePlay", "--frames", "60", "--tap", "HUD/SettingsButton"], true, "SettingsCanvas/"),
        ["settings with the language list open"] = new([.. Answered, "--scene", "GamePlay", "--frames", "90", "--tap", "HUD/SettingsButton", "--tap", "SettingsCanvas/Card/LanguageButton"], true, "SettingsCanvas/LanguageList/"),
        ["rating screen"] = new([.. Answered, "--scene", "GamePlay", "--frames", "90", "--tap", "HUD/SettingsButton", "--tap", "SettingsCanvas/Card/RateButton"], true, "RateCanvas/"),
        ["rate banner"] = new([.. Answered, "--scene", "GamePlay", "--store-set", "CurLevel=int:11", "--frames", "60"], true, "HUD/RateBanner"),
        ["interstitial ad"] = new(Puzzle(2, "--autoplay", "--frames", "600"), true, "AdFullScreen/CountdownPill"),
        ["rewarded video"] = new(Puzzle(5, "--frames", "460", "--tap", "HUD/SkipButton@260"), true, "AdFullScreen/CountdownPill"),
        ["level editor"] = new([.. Answered, .. Ads, "--scene", "LevelEditor", "--frames", "60"], true, "EditorHud/"),
    };

    public static TheoryData<string> StateNames => new(States.Keys);

    [Theory]
    [MemberData(nameof(StateNames))]
    public void Nothing_covers_what_it_should_not(string state)
    {
        var s = States[state];
        var report = ScreenReport.Run(s.Args);
        var seen = LayoutFaults.Seen(report);
        Assert.True(seen.Any(e => s.Marker.EndsWith('/') ? e.Path.StartsWith(s.Marker, StringComparison.Ordinal) : e.Path == s.Marker),
            $"{state}: the run did not end on that screen (nothing seen under {s.Marker}); seen: {string.Join(", ", seen.Select(e => e.Path).Take(40))}");
        var faults = LayoutFaults.Find(report, s.BannerCanShow);
        Assert.True(faults.Count == 0, $"{state} ({report.Scene}): {faults.Count} faults\n  " + string.Join("\n  ", faults));
    }

    /// The screens with the most words, in every language the game ships besides English (the choice stored as
    /// the settings' language button stores it).
    public static TheoryData<string, string> WordyStates()
    {
        string[] states = ["first start: the consent window", "start screen", "puzzle before the first stroke", "end of a level with the x3 offer",
            "end of a level with a new pen", "a claimed pen shown large with its name", "key boxes", "settings", "settings with the language list open", "rating screen", "the consent window opened again from the settings",
            "interstitial ad", "rewarded video"];
        var assets = new Inkstep.Engine.Assets.AssetStore(Inkstep.Engine.Assets.AssetStore.Locate());
        var data = new TheoryData<string, string>();
        foreach (var language in Inkstep.Game.Core.Captions.Load(assets).Select(l => l.languageIso).Where(iso => !iso.StartsWith("en", StringComparison.Ordinal)))
            foreach (var state in states)
                data.Add(state, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(WordyStates))]
    public void Nothing_covers_what_it_should_not_in_the_players_language(string state, string language)
    {
        var s = States[state];
        var report = ScreenReport.Run([.. s.Args, "--store-set", $"Language=text:{language}"]);
        var faults = LayoutFaults.Find(report, s.BannerCanShow);
        Assert.True(faults.Count == 0, $"{state} in {language} ({report.Scene}): {faults.Count} faults\n  " + string.Join("\n  ", faults));
    }
}

/// The target card's "copy this figure" caption against the figure on the card, on the tallest figures the game
/// ships: for every grid size, the first level whose figure spans the grid from its bottom row to its top row,
/// with the plain and the high-contrast look (thicker strokes, larger dots).
[Collection(InProcessGameCollection.Name)]
public class TargetCaptionTests
{
    /// (level, grid size) of the first level of each grid size whose figure uses its top and bottom rows.
    private static List<(int Level, string Grid)> TallFigures()
    {
        var assets = new Inkstep.Engine.Assets.AssetStore(Inkstep.Engine.Assets.AssetStore.Locate());
        var (easy, medium) = (Inkstep.Game.Puzzle.LevelAssets.NumberOfFiles(assets, "Easy"), Inkstep.Game.Puzzle.LevelAssets.NumberOfFiles(assets, "Medium"));
        var found = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var n = 1; n <= 10 * (easy + medium); n++)
        {
            var file = $"{Inkstep.Game.Puzzle.LevelAssets.Folder}/{Inkstep.Game.Puzzle.LevelPaths.For(n, easy, medium)}.json";
            var setup = Inkstep.Game.Puzzle.LevelAssets.Parse(assets.ReadText(file), file);
            var grid = $"{setup.LevelSize.X}x{setup.LevelSize.Y}";
            if (found.ContainsKey(grid)) continue;
            var rows = setup.pointsConnections.SelectMany(c => new[] { c.a.Y, c.b.Y }).ToList();
            if (rows.Min() == 0 && rows.Max() == setup.LevelSize.Y - 1) found[grid] = n;
        }
        return found.Select(kv => (kv.Value, kv.Key)).OrderBy(p => p.Value).ToList();
    }

    public static TheoryData<int, string, bool> Cases()
    {
        var data = new TheoryData<int, string, bool>();
        foreach (var (level, grid) in TallFigures())
            foreach (var contrast in new[] { false, true })
                data.Add(level, grid, contrast);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_caption_stays_clear_of_the_figure_and_both_stay_on_the_card(int level, string grid, bool highContrast)
    {
        var report = ScreenReport.Run(["--store-set", "cons=int:1", "--scene", "GamePlay", "--store-set", $"CurLevel=int:{level}",
            "--store-set", $"A11yContrast=int:{(highContrast ? 1 : 0)}", "--frames", "40"]);
        var figure = Assert.NotNull(report.Figure);
        var card = Assert.NotNull(report.Card);
        var caption = Assert.Single(report.Elements, e => e.Path == "HUD/CopyHint");
        Assert.True(caption.Visible, $"level {level} ({grid}): no caption");
        var faults = new List<string>();
        if (caption.Box.Overlaps(figure)) faults.Add($"the caption {caption.Box} overlaps the figure {figure}");
        if (!figure.Inside(card)) faults.Add($"the figure {figure} is not on its card {card}");
        if (!caption.Box.Inside(card)) faults.Add($"the caption {caption.Box} is not on the card {card}");
        Assert.True(faults.Count == 0, $"level {level} ({grid}, high contrast {highContrast}):\n  " + string.Join("\n  ", faults));
    }
}

/// --tap reaches the screens that open from a button, in a headless run.
[Collection(InProcessGameCollection.Name)]
public class ScriptedTapTests
{
    [Theory]
    [InlineData("HUD/SettingsButton", "HUD/SettingsButton", 0)]
    [InlineData("HUD/SkipButton@200", "HUD/SkipButton", 200)]
    [InlineData("Shop@Canvas/Buy", "Shop@Canvas/Buy", 0)]
    [InlineData("HUD/Button@", "HUD/Button@", 0)]
    public void A_tap_names_a_path_and_may_wait_for_a_frame(string tap, string path, long frame) =>
        Assert.Equal((path, frame), Inkstep.Desktop.Hosting.ScriptedTaps.Parse(tap));

    [Fact]
    public void Taps_in_order_open_the_settings_and_then_the_rating_screen_from_them()
    {
        string[] puzzle = ["--store-set", "cons=int:1", "--scene", "GamePlay", "--frames", "90"];
        bool Shows(ScreenReport r, string canvas) => r.Elements.Any(e => e.Canvas == canvas && e.Visible);
        var settings = ScreenReport.Run([.. puzzle, "--tap", "HUD/SettingsButton"]);
        Assert.True(Shows(settings, "SettingsCanvas") && !Shows(settings, "RateCanvas"));
        var rating = ScreenReport.Run([.. puzzle, "--tap", "HUD/SettingsButton", "--tap", "SettingsCanvas/Card/RateButton"]);
        Assert.True(Shows(rating, "RateCanvas") && !Shows(rating, "SettingsCanvas"));
    }
}
