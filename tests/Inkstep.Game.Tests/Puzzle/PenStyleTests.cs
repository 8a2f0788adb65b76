/*
 * Checks how the chosen pen looks and paints: sprite strokes with their dots, gels, chains,
 * drawing effects and the swap from one pen to another. Play stores the pen index and level, puts
 * a three-segment figure in place of the level's own and steps two frames; the tests then swipe,
 * run until the animations end and inspect the objects under the drawn line. In a drawn line,
 * child 0 is the dot and child 1 the stroke, and the tests rely on that order. The chain tests
 * instead copy the pen's pattern template and drive its length by hand.
 */
using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;
using static Inkstep.Game.Puzzle.SWIPE_DIRECTION;

namespace Inkstep.Game.Tests.Puzzle;

[Collection("Game")]
public class PenStyleTests
{
    /// <summary>
    /// The figure runs (0,0), (1,1), (2,2), (2,1), so up-right, up-right, down solves it, while a
    /// single up-right swipe leaves the level open for inspection.
    /// </summary>
    private static TestHost Play(int pen, int level = 2)
    {
        var game = TestHost.Start(SceneNames.GamePlay, s => { s.SetInt("CurLevel", level); s.SetInt("CurrentPen", pen); });
        var figure = new LevelSetup { LevelSize = new Vector2(3, 3) };
        figure.pointsConnections.Add(new PointsConnections(new(0, 0), new(1, 1)));
        figure.pointsConnections.Add(new PointsConnections(new(1, 1), new(2, 2)));
        figure.pointsConnections.Add(new PointsConnections(new(2, 2), new(2, 1)));
        game.Levels.LevelToLoad = new LevelData("fixture", figure);
        game.Step(2);
        return game;
    }

    [Fact]
    public void A_sprite_paint_places_a_dot_and_a_stroke_at_the_start_in_the_level_colour_and_one_effect()
    {
        using var game = Play(pen: 0);
        game.Swipe(SD_UP_RIGHT);
        var line = game.Player.DrawnLines[0].LineParentGO!;
        var dot = line.Transform.GetChild(0);
        var stroke = line.Transform.GetChild(1);
        // Grid points of a 3 × 3 board lie 2 units apart around the origin, so (0,0) is at (-2,
        // -2) and one diagonal step measures √(2² + 2²) = √8, the length checked at the end.
        Assert.True(Approx.Equal(new Vector3(-2f, 0.02f, -2f), dot.Position));
        Assert.True(Approx.Equal(new Vector3(-2f, 0.02f, -2f), stroke.Position));
        var expected = Rotation.Euler(90f, 0f, 45f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(expected, stroke.WorldRotation) > 0.9999f);
        var colour = game.Levels.CurLevelColor;
        Assert.Equal(colour, dot.GameObject.GetComponentInChildren<SpriteRenderer>()!.Color);
        Assert.Equal(colour, stroke.GameObject.GetComponent<SpriteRenderer>()!.Color);
        game.RunUntilIdle();
        var effects = game.Engine.Scenes.FindObjectsOfType<DrawingEffect>();
        Assert.Single(effects);
        Assert.True(Quaternion.Dot(Rotation.Euler(90f, 0f, -45f), effects[0].Transform.WorldRotation) > 0.9999f);
        // The stroke has grown to the full diagonal.
        Assert.Equal(MathF.Sqrt(8f), stroke.GameObject.GetComponent<SpriteRenderer>()!.Size.X, 3);
    }

    [Fact]
    public void A_gel_pen_colours_its_pieces_from_its_own_palette()
    {
        // Looked up by style, so the test does not depend on where gel pens stand in the
        // catalogue.
        var gelPen = GameArt.For(TestHost.SharedAssets).Catalog.Pens.First(p => p.Style == "gel").Index;
        using var game = Play(gelPen);
        Assert.True(game.Player.IsGel);
        game.Swipe(SD_UP_RIGHT);
        game.RunUntilIdle();
        var line = game.Player.DrawnLines[0].LineParentGO!;
        var gel = line.Transform.GetChild(1).GameObject.GetComponent<Gel>()!;
        var index = gel.ColorInd(game.Levels.CurLevelColor);
        var body = gel.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(gel.Colors[index], body.Material.GetColor("_Color"));
        // A gel reaches its length through its X scale, where a sprite stroke changes its
        // renderer's size.
        Assert.Equal(MathF.Sqrt(8f), gel.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_gel_colour_past_the_fifth_palette_entry_takes_the_first_gel_colour()
    {
        using var game = Play(0);
        // A palette longer than the five entries the lookup searches.
        game.Levels.LevelColors = [.. Palette.Level, Color.FromHex("#0B9E9B")];
        var gel = game.Engine.Scenes.ActiveScene.Create("g").AddComponent<Gel>();
        // Index 5 is the sixth entry, which the lookup does not reach, so it falls back to 0. The
        // next line shows that an entry within reach still gets its own index.
        Assert.Equal(0, gel.ColorInd(game.Levels.LevelColors[5]));
        Assert.Equal(3, gel.ColorInd(game.Levels.LevelColors[3]));
    }

    [Fact]
    public void Every_level_colour_finds_its_own_shade_in_every_gel_pen()
    {
        // The gel lookup searches only the first five palette entries, so the palette has five and every gel pen
        // one shade for each: no level is painted in another level's shade.
        using var game = Play(0);
        var palette = game.Levels.LevelColors;
        var gel = game.Engine.Scenes.ActiveScene.Create("g").AddComponent<Gel>();
        // This also proves the palette has no repeated colour: two equal entries would give the
        // same index and one of them would fail.
        for (var i = 0; i < palette.Length; i++) Assert.Equal(i, gel.ColorInd(palette[i]));
        var gelPens = GameArt.For(TestHost.SharedAssets).Catalog.Pens.Where(p => p.Style == "gel").ToList();
        Assert.NotEmpty(gelPens);
        Assert.All(gelPens, p => Assert.Equal(palette.Length, p.GelColors!.Length));
    }

    /// <summary>
    /// The count is the number of whole 0.12 lengths that fit: 0.5 / 0.12 = 4.17 gives 4, and 0.6 /
    /// 0.12 = 5 gives 5, an exact multiple where a rounding error could lose a link.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(0.6f, 5)]
    public void A_chain_holds_one_link_per_0_12_of_its_length(float length, int links)
    {
        var chainPen = GameArt.For(TestHost.SharedAssets).Catalog.Pens.First(p => p.Style == "chain").Index;
        using var game = Play(chainPen);
        var chain = Component.Instantiate(game.Player.PatternTemplate!).GetComponent<Chain>()!;
        // Setting the length adds no links by itself; they appear during the next frame, hence a
        // Step after each change.
        chain.Length = 0.5f;
        game.Step();
        Assert.Equal(4, chain.Transform.ChildCount);
        chain.Length = length;
        game.Step();
        Assert.Equal(links, chain.Transform.ChildCount);
        chain.Length = 0.1f;          // shorter never removes links
        game.Step();
        Assert.Equal(links, chain.Transform.ChildCount);
    }

    [Fact]
    public void Removing_a_chain_of_ten_links_takes_one_every_0_02_seconds()
    {
        var chainPen = GameArt.For(TestHost.SharedAssets).Catalog.Pens.First(p => p.Style == "chain").Index;
        using var game = Play(chainPen);
        var chain = Component.Instantiate(game.Player.PatternTemplate!).GetComponent<Chain>()!;
        // 1.21 / 0.12 = 10.08, just enough above ten links to stay clear of rounding.
        chain.Length = 1.21f;
        game.Step();
        Assert.Equal(10, chain.Transform.ChildCount);
        // Both ends are fetched before the removal starts, because GetChild(9) has nothing to
        // return once a link is gone.
        var last = chain.Transform.GetChild(9).GameObject;
        var first = chain.Transform.GetChild(0).GameObject;
        chain.StartRoutine(chain.RemoveChain(true));
        game.Step();
        Assert.False(last.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Equal(9, chain.Transform.ChildCount);
        // Each wait of 0.02 s ends at the first frame past it, so at 60 frames a second a link goes every
        // second frame.
        game.Step(2);
        Assert.Equal(8, chain.Transform.ChildCount);
        // The eight links left need two frames each, 16 frames or about 0.27 s, so 0.35 s is
        // enough with some margin.
        game.StepSeconds(0.35f);
        Assert.Equal(0, chain.Transform.ChildCount);
    }

    [Fact]
    public void Every_pen_builds_and_no_two_pens_look_the_same()
    {
        var art = GameArt.For(TestHost.SharedAssets);
        Assert.Equal(36, art.PenTemplates.Length);
        // The model's parts are joined into one string so that Distinct compares their contents; a
        // collection inside the tuple could compare by reference and make each pen look unique.
        var looks = art.Catalog.Pens.Select(p => (Model: string.Join(";", p.Model.Select(m => $"{m.Shape}{string.Join(",", m.Size)}{m.Color}{string.Join(",", m.Position)}")), p.Stroke, p.Dot, p.DrawingEffect, p.ChainLink)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        foreach (var t in art.PenTemplates)
        {
            var pen = t.GetComponent<Pen>()!;
            Assert.NotNull(pen.PatternTemplate);
            Assert.NotNull(pen.SpotTemplate);
        }
    }

    /// <summary>
    /// With 36 pens the stored index runs from 0 to 35, so both ends are covered.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(27)]
    [InlineData(35)]
    public void Any_stored_pen_paints_a_whole_level(int pen)
    {
        using var game = Play(pen);
        game.Swipe([SD_UP_RIGHT, SD_UP_RIGHT, SD_DOWN]);
        game.RunUntilIdle();
        Assert.Equal(1, game.Flow.EndGameCalls);
        // The holder must still carry exactly one pen model after the level has finished.
        Assert.Equal(1, game.Player.PlayerModel!.GetChild(0).ChildCount);
    }

    [Theory]
    [InlineData(0, "splash")]
    [InlineData(1, "hearts")]
    [InlineData(9, "sparkle")]
    [InlineData(10, "stars")]
    [InlineData(32, "hearts")]
    [InlineData(2, null)]
    public void Each_pen_leaves_the_effect_its_catalogue_entry_names(int pen, string? effect)
    {
        using var game = Play(pen);
        game.Swipe(SD_UP_RIGHT);
        game.RunUntilIdle();
        var effects = game.Engine.Scenes.FindObjectsOfType<DrawingEffect>();
        if (effect is null)
        {
            Assert.Empty(effects);
            return;
        }
        // Single both demands exactly one effect and returns it for the checks on its sprite.
        var sprite = Assert.Single(effects).GameObject.GetComponentInChildren<SpriteRenderer>()!;
        Assert.EndsWith($"puzzle/effect_{effect}.svg", sprite.Sprite!.Path);
        Assert.Equal(game.Levels.CurLevelColor.WithAlpha(1f), sprite.Color.WithAlpha(1f));   // its animation fades it
    }

    [Theory]
    [InlineData(1, true)]      // hearts
    [InlineData(22, true)]     // arrows
    [InlineData(0, false)]     // a plain marker line has no top to keep
    public void Art_with_a_top_is_mirrored_rather_than_stood_on_its_head(int pen, bool upright)
    {
        using var game = Play(pen);
        var strokes = new List<bool>();
        var effects = new List<bool>();
        // HashSet.Add returns true just for an effect not met before, so Single(seen.Add) picks
        // the one this move created and fails if there is none or more than one. Effects of
        // earlier moves may still be alive without upsetting it.
        var seen = new HashSet<DrawingEffect>();
        // Up-right, then left (a stroke pointing left), then down (a move facing down).
        foreach (var direction in new[] { SD_UP_RIGHT, SD_LEFT, SD_DOWN })
        {
            game.Swipe(direction);
            game.RunUntilIdle();
            // The index is worked out before Add runs, so strokes.Count is the number of moves
            // already recorded: 0, 1, 2. It matches the drawn-line slot because each of the three
            // moves paints a new segment.
            strokes.Add(game.Player.DrawnLines[strokes.Count].LineParentGO!.Transform.GetChild(1).GameObject.GetComponent<SpriteRenderer>()!.FlipY);
            var effect = game.Engine.Scenes.FindObjectsOfType<DrawingEffect>().Single(seen.Add);
            effects.Add(effect.GameObject.GetComponentInChildren<SpriteRenderer>()!.FlipY);
        }
        Assert.Equal([false, upright, false], strokes);
        // Only the hearts effect has a top; a downward move would show it upside down.
        Assert.Equal([false, false, pen == 1], effects);
    }
}

[Collection("Game")]
public class PenChangeTests
{
    [Fact]
    public void Taking_on_pens_twice_in_one_frame_leaves_one_model_the_last_one()
    {
        using var game = TestHost.Start(SceneNames.GamePlay);
        game.Step(2);
        var player = game.Player;
        var holder = player.PlayerModel!.GetChild(0);

        game.Store.SetInt("CurrentPen", 11);
        // No frame passes between the two calls, so the second one has to replace a model that was
        // created moments before.
        player.UpdatePen();
        game.Store.SetInt("CurrentPen", 27);
        player.UpdatePen();
        game.Step();

        // Counts live children, so a destroyed model that still hangs under the holder does not
        // matter. Single returns the index of the survivor.
        var model = Assert.Single(Enumerable.Range(0, holder.ChildCount), i => holder.GetChild(i).GameObject.IsAlive);
        Assert.StartsWith(player.Pens[27]!.Name, holder.GetChild(model).GameObject.Name);
        // The player keeps the Pen component of the template in Pens, not that of the model copied
        // under the holder.
        Assert.Same(player.Pens[27]!.GetComponent<Pen>(), player.PenCS);
    }
}
