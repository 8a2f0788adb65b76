using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Art;
using Inkstep.Game.Comfort;
using Inkstep.Game.Puzzle;
using static Inkstep.Game.Tests.Comfort.ColourVision;
using static Inkstep.Game.Tests.Comfort.ComfortPlay;

namespace Inkstep.Game.Tests.Comfort;

/// The colour-blind-safe level palette: what it promises, and that the puzzle draws in it when it is on.
[Collection("Game")]
public class PaletteTests
{
    /// The base colour of each board (the background fill of its SVG, the mean of a gradient's two stops).
    public static readonly (string Board, string Hex)[] Boards =
    [
        ("paper", "#FAF4E6"), ("graph", "#F4F8FC"), ("wood", "#F4DFBB"), ("chalkboard", "#253D33"), ("cork", "#F0D9AE"),
        ("marble", "#F1EEEA"), ("night sky", "#182244"), ("denim", "#1E2E4A"), ("candy", "#FBE3E8"),
    ];

    /// Two neighbouring levels must look clearly different: a CIEDE2000 difference of 20 is far past "just
    /// noticeable" (about 2) and past what a glance at two strokes needs.
    private const double Distinct = 20.0;

    public static TheoryData<Vision> Visions => new() { Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia };

    [Theory]
    [MemberData(nameof(Visions))]
    public void Neighbouring_levels_stay_apart_in_every_kind_of_vision(Vision vision)
    {
        var p = AccessiblePalette.Level;
        for (var i = 0; i < p.Length; i++)
        {
            var j = (i + 1) % p.Length;     // level 8k+7 is followed by 8k+8, which takes entry 0
            var d = Difference(p[i], p[j], vision);
            Assert.True(d >= Distinct, $"{AccessiblePalette.Names[i]} and {AccessiblePalette.Names[j]} differ by only {d:F1} with {vision}");
        }
    }

    [Theory]
    // Honey and coral, and leaf and honey: warm and green shades that green-blind eyes see alike.
    [InlineData("#CF8600", "#F0434C")]
    [InlineData("#22A447", "#CF8600")]
    public void The_check_has_teeth_pairs_that_merge_for_green_blind_eyes_fail_it(string a, string b)
    {
        var d = Difference(Color.FromHex(a), Color.FromHex(b), Vision.Deuteranopia);
        Assert.True(d < Distinct, $"{a} and {b} differ by {d:F1}");
    }

    [Fact]
    public void Every_colour_keeps_to_the_middle_band_and_stands_off_every_board()
    {
        foreach (var (c, name) in AccessiblePalette.Level.Zip(AccessiblePalette.Names))
        {
            var y = Luminance(c);
            Assert.InRange(y, 0.15, 0.30);
            foreach (var (board, hex) in Boards)
            {
                var ratio = Contrast(c, Color.FromHex(hex));
                // The standard palette's weakest pair (Honey on cork) is 2.2; the accessible one does no worse.
                Assert.True(ratio >= 2.2, $"{name} on {board}: contrast {ratio:F2}");
            }
        }
    }

    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 0.0, 0.0, 50.0, -1.0, 2.0, 2.3669)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 3);

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 5)]
    [InlineData(true, 8)]
    public void The_puzzle_draws_the_level_and_its_target_in_the_palette_the_switch_chooses(bool on, int level)
    {
        using var game = StartPuzzle(level, s => s.SetInt(ComfortKeys.Palette, on ? 1 : 0));
        var palette = on ? AccessiblePalette.Level : Palette.Level;
        var expected = palette[level % palette.Length];
        Assert.Equal(expected, game.Levels.CurLevelColor);
        var pieces = Find(game, "LevelTask").GetComponentsInChildren<SpriteRenderer>();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, sr => Assert.Equal(expected, sr.Color));
        game.Swipe(Solver.Solve(game.CurrentLevel).Take(1));
        var stroke = game.Player.DrawnLines[0].LineParentGO!.Transform.GetChild(1).GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(expected, stroke.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gel_pens_follow_the_palette_only_while_it_is_on(bool on)
    {
        var gelPen = GameArt.For(TestHost.SharedAssets).Catalog.Pens.First(p => p.Style == "gel").Index;
        using var game = StartPuzzle(3, s =>
        {
            s.SetInt("CurrentPen", gelPen);
            s.SetInt(ComfortKeys.Palette, on ? 1 : 0);
        });
        Assert.True(game.Player.IsGel);
        game.Swipe(Solver.Solve(game.CurrentLevel).Take(2));
        for (var i = 0; i < 2; i++)
        {
            var line = game.Player.DrawnLines[i].LineParentGO!;
            var gel = line.Transform.GetChild(1).GameObject.GetComponent<Gel>()!;
            var body = gel.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material.GetColor("_Color");
            var dot = line.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material.GetColor("_Color");
            var expected = on ? AccessiblePalette.Level[3] : gel.Colors[gel.ColorInd(game.Levels.CurLevelColor)];
            Assert.Equal(expected, body);
            Assert.Equal(expected, dot);
        }
    }

    [Fact]
    public void The_palette_switch_changes_no_stored_key_but_its_own()
    {
        using var game = StartPuzzle(6);
        var settings = SettingsOf(game);
        game.PressKey(Engine.Input.Key.Escape);
        var written = new List<string>();
        game.Store.Written += (key, _, _) => written.Add(key);
        game.Click(Find(game, "SettingsCanvas/Card/PaletteButton"));
        Assert.Equal(1, game.Store.GetInt(ComfortKeys.Palette));
        Assert.Equal([ComfortKeys.Palette], written);
        // The colours change from the next level shown on: this one keeps its colour.
        Assert.Equal(Palette.Level[6 % Palette.Level.Length], game.Levels.CurLevelColor);
        game.Click(Find(game, "SettingsCanvas/Card/PaletteButton"));
        Assert.Equal(0, game.Store.GetInt(ComfortKeys.Palette));
        Assert.True(settings.ActiveSelf);
    }
}
