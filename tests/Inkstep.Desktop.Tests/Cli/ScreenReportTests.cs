using Inkstep.Desktop.Tests.Layout;

namespace Inkstep.Desktop.Tests.Cli;

/// What a player sees, read from --print-ui of headless runs: the restart button during play, and the board
/// screens on the same saved progress.
[Collection(InProcessGameCollection.Name)]
public class ScreenReportTests
{
    /// Runs the program headless on a fresh data folder, the consent window answered, and reads the last frame's
    /// elements.
    private static List<ReportElement> Report(params string[] args) => ScreenReport.Run([.. args, "--store-set", "cons=int:1"]).Elements;

    /// A level from 100 on whose figure is long enough that the bot is still drawing it two seconds in.
    private static int LongLevel()
    {
        var assets = new Inkstep.Engine.Assets.AssetStore(Inkstep.Engine.Assets.AssetStore.Locate());
        var (easy, medium) = (Inkstep.Game.Puzzle.LevelAssets.NumberOfFiles(assets, "Easy"), Inkstep.Game.Puzzle.LevelAssets.NumberOfFiles(assets, "Medium"));
        for (var n = 100; n < 100 + 10 * (easy + medium); n++)
        {
            var file = $"{Inkstep.Game.Puzzle.LevelAssets.Folder}/{Inkstep.Game.Puzzle.LevelPaths.For(n, easy, medium)}.json";
            if (Inkstep.Game.Puzzle.LevelAssets.Parse(assets.ReadText(file), file).pointsConnections.Count >= 30) return n;
        }
        throw new InvalidOperationException("No shipped level from 100 on has 30 segments or more.");
    }

    [Fact]
    public void While_the_bot_draws_a_long_figure_the_restart_button_is_pressable_and_clear_of_the_card_the_banner_and_the_skip_button()
    {
        // The bot has started drawing a long figure and is not done; the banner is up.
        var ui = Report("--scene", "GamePlay", "--store-set", $"CurLevel=int:{LongLevel()}", "--autoplay", "--frames", "150",
            "--set", "ads.fillRate=1", "--set", "ads.initSeconds=0.1");
        Assert.DoesNotContain(ui, e => e.Name == "PerfectText");
        var early = Assert.Single(ui, e => e.Path == "HUD/RestartButton");
        Assert.True(!early.Visible || early.Box.W == 0, $"the restart button by the settings is still shown: {early}");

        var restart = Assert.Single(ui, e => e.Path == "HUD/InGameRestartBut");
        Assert.Equal(("button", true, true, true), (restart.Kind, restart.Visible, restart.Interactable, restart.Clickable));
        var banner = Assert.Single(ui, e => e.Path == "AdBanner/Banner");
        var skip = Assert.Single(ui, e => e.Path == "HUD/SkipButton");
        var caption = Assert.Single(ui, e => e.Path == "HUD/CopyHint");   // the target card's caption
        foreach (var other in new[] { banner, skip, caption })
            Assert.False(restart.Box.Overlaps(other.Box, slack: 0), $"{restart} overlaps {other}");
        // The target card stands above the board, in the top third; the button is below the board.
        Assert.True(restart.Box.Y > 960 / 2, restart.ToString());
    }

    /// The screens the banner shows over (it shows on every screen once the consent window is answered): the run
    /// that brings each up with the banner filled, and an element that tells the screen is the one meant.
    private static readonly Dictionary<string, (string Shown, string[] Run)> BannerScreens = new()
    {
        ["map"] = ("MapHUD/PlayButton", ["--scene", "LevelMap", "--store-set", "CurLevel=int:7", "--frames", "120"]),
        ["puzzle"] = ("HUD/BoardsButton", ["--scene", "GamePlay", "--store-set", "CurLevel=int:7", "--frames", "120"]),
        ["puzzle in play"] = ("HUD/InGameRestartBut", ["--scene", "GamePlay", "--store-set", "CurLevel=int:7", "--autoplay", "--frames", "150"]),
        // Level 7 done with the new-pen bar full: the new pen and its claim button.
        ["end of level"] = ("EndScreen/ClaimButton", ["--scene", "GamePlay", "--store-set", "CurLevel=int:7", "--store-set", "PenSliderVal=float:0.67", "--autoplay", "--frames", "350"]),
        ["pen shop"] = ("ShopCanvas/UnlockButton", ["--scene", "PenShop", "--store-set", "Gems=int:350", "--frames", "120"]),
        ["board shop"] = ("BoardsShopCanvas/ButtonRow/StarButton", ["--scene", "BoardsShop", "--store-set", "Gems=int:350", "--frames", "120"]),
        ["board picker"] = ("BoardPickerCanvas/BoardVideoButton", ["--scene", "BoardPicker", "--store-set", "OpenedBoardsRV=int:3", "--frames", "120"]),
        ["level editor"] = ("EditorHud/KeysPanel", ["--scene", "LevelEditor", "--frames", "120"]),
    };

    [Theory]
    [InlineData("map", "540x960")]
    [InlineData("map", "540x1200")]
    [InlineData("puzzle", "540x960")]
    [InlineData("puzzle in play", "600x960")]
    [InlineData("end of level", "540x960")]
    [InlineData("pen shop", "540x960")]
    [InlineData("pen shop", "720x960")]
    [InlineData("board shop", "540x960")]
    [InlineData("board picker", "540x960")]
    [InlineData("level editor", "540x960")]
    [InlineData("level editor", "540x1200")]
    public void No_button_or_text_reaches_into_the_banner_strip(string screen, string size)
    {
        var (shown, run) = BannerScreens[screen];
        var ui = Report([.. run, "--size", size, "--set", "ads.fillRate=1", "--set", "ads.initSeconds=0.1"]);
        Assert.Contains(ui, e => e.Path == shown && e.Visible);
        var banner = Assert.Single(ui, e => e.Path == "AdBanner/Banner");
        Assert.True(banner.Visible && banner.Box.H > 0, $"{screen}: no banner");
        var under = ui.Where(e => !e.Path.StartsWith("AdBanner/", StringComparison.Ordinal) && e.Visible && (e.Interactable || e.Kind == "text") && e.Box.Overlaps(banner.Box, slack: 0)).ToList();
        Assert.True(under.Count == 0, $"{screen} at {size}: under the banner {banner}: {string.Join("; ", under)}");
    }

    /// The boards a screen shows as the player's: those whose picture shows in their cell.
    private static int[] OpenBoards(List<ReportElement> ui) =>
        Enumerable.Range(0, 9).Where(b => ui.Any(e => e.Path.EndsWith($"/Board_{b}/Picture", StringComparison.Ordinal) && e.Visible)).ToArray();

    [Theory]
    [InlineData(3, 7, new[] { 0, 2, 7 })]
    [InlineData(5, 3, new[] { 0, 2, 3, 6, 7 })]
    public void The_board_shop_and_the_board_picker_show_the_same_boards_and_frame_the_same_one(int opened, int current, int[] open)
    {
        string[] save = ["--store-set", $"OpenedBoardsRV=int:{opened}", "--store-set", $"CurrentBoard=int:{current}", "--frames", "30"];
        foreach (var scene in new[] { "BoardsShop", "BoardPicker" })
        {
            var ui = Report([.. save, "--scene", scene]);
            Assert.Equal(open, OpenBoards(ui));
            var frame = Assert.Single(ui, e => e.Name == "CurFrame");
            var board = Assert.Single(ui, e => e.Name == $"Board_{current}");
            Assert.True(frame.Visible, $"{scene}: no frame");
            Assert.Equal((board.Box.X, board.Box.Y), (frame.Box.X, frame.Box.Y));
        }
    }
}
