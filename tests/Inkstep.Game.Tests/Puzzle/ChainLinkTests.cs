using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;
using static Inkstep.Game.Puzzle.SWIPE_DIRECTION;

namespace Inkstep.Game.Tests.Puzzle;

/// A chain pen's links over many paints and wipes: what is on the board is always exactly the links of the
/// painted segments, wiped links are painted again rather than piling up, and a new scene starts without any.
[Collection("Game")]
public class ChainLinkTests
{
    private static readonly Quaternion Upright = new(-0.7f, 0f, 0f, 0.7f);

    private static LevelSetup Figure()
    {
        // Never finished by the moves below: they leave out (2,2)–(2,1).
        var figure = new LevelSetup { LevelSize = new Vector2(3, 3) };
        figure.pointsConnections.Add(new PointsConnections(new(0, 0), new(1, 1)));
        figure.pointsConnections.Add(new PointsConnections(new(1, 1), new(2, 2)));
        figure.pointsConnections.Add(new PointsConnections(new(2, 2), new(2, 1)));
        return figure;
    }

    private static TestHost PlayChain()
    {
        var chainPen = GameArt.For(TestHost.SharedAssets).Catalog.Pens.First(p => p.Style == "chain").Index;
        var game = TestHost.Start(SceneNames.GamePlay, s => { s.SetInt("CurLevel", 2); s.SetInt("CurrentPen", chainPen); });
        game.Levels.LevelToLoad = new LevelData("fixture", Figure());
        game.Step(2);
        Assert.True(game.Player.IsChain);
        return game;
    }

    /// Every chain link object in the scene, shown or not.
    private static List<GameObject> AllLinks(TestHost game) =>
        game.Engine.Scenes.FindObjectsOfType<MeshRenderer>(includeInactive: true)
            .Select(m => m.GameObject).Where(g => g.Name == "Link").ToList();

    /// Checks that the links shown are exactly those of the painted segments, each chain complete and laid out
    /// link by link from its anchor, and returns how many there are.
    private static int AssertShownLinksMatchPaintedSegments(TestHost game)
    {
        var expected = new HashSet<GameObject>();
        foreach (var line in game.Player.DrawnLines)
        {
            if (line.LineParentGO is not { IsAlive: true } parent) continue;
            var stroke = parent.Transform.GetChild(1);
            var length = Vector2.Distance(line.a, line.b) * 2f;   // a grid step is two board units on 3 × 3
            var n = (int)(length / Chain.LinkSpacing);
            Assert.Equal(n, stroke.ChildCount);
            for (var c = 0; c < n; c++)
            {
                var link = stroke.GetChild(c);
                Assert.True(link.GameObject.ActiveInHierarchy);
                var at = stroke.Position + c * Chain.LinkSpacing * stroke.Right;
                Assert.True(Vector3.Distance(at, link.Position) < 1e-4f, $"link {c} at {link.Position}, expected {at}");
                Assert.Equal(c % 2 == 0 ? Upright : Quaternion.Identity, link.LocalRotation);
                expected.Add(link.GameObject);
            }
        }
        var shown = AllLinks(game).Where(l => l.ActiveInHierarchy).ToHashSet();
        Assert.True(expected.SetEquals(shown), $"{shown.Count} links shown for {expected.Count} painted");
        return expected.Count;
    }

    [Fact]
    public void Painting_and_wiping_back_and_forth_shows_exactly_the_painted_links_and_reuses_the_wiped_ones()
    {
        using var game = PlayChain();
        // Two diagonals (23 links each) at most are painted at once; straight sides have 16.
        SWIPE_DIRECTION[] round = [SD_UP_RIGHT, SD_UP_RIGHT, SD_DOWN_LEFT, SD_DOWN_LEFT, SD_RIGHT, SD_UP, SD_DOWN, SD_LEFT];
        const int mostAtOnce = 46;
        var everSeen = new HashSet<GameObject>();
        var shownCounts = new List<int>();
        for (var r = 0; r < 12; r++)
        {
            foreach (var move in round)
            {
                game.Swipe([move]);
                shownCounts.Add(AssertShownLinksMatchPaintedSegments(game));
                var all = AllLinks(game);
                Assert.All(all, l => Assert.True(l.IsAlive));
                Assert.InRange(all.Count, 0, mostAtOnce);
                everSeen.UnionWith(all);
            }
        }
        Assert.Equal([23, 46, 23, 0, 16, 32, 16, 0], shownCounts.Take(round.Length));
        Assert.Equal(shownCounts.Take(round.Length).ToList(), shownCounts.Skip(shownCounts.Count - round.Length).ToList());
        Assert.Equal(0, game.Flow.EndGameCalls);
        // Over a dozen rounds the same few links went round and round.
        Assert.InRange(everSeen.Count, 1, mostAtOnce);
    }

    [Fact]
    public void Wiping_a_chain_takes_its_links_off_the_board_one_by_one_while_the_pen_moves()
    {
        using var game = PlayChain();
        game.Swipe([SD_UP_RIGHT]);
        var stroke = game.Player.DrawnLines[0].LineParentGO!.Transform.GetChild(1);
        Assert.Equal(23, stroke.ChildCount);
        game.Swipe(SD_DOWN_LEFT);
        game.Step(5);
        var shown = AllLinks(game).Count(l => l.ActiveInHierarchy);
        Assert.Equal(stroke.ChildCount, shown);
        Assert.InRange(shown, 1, 22);
        game.RunUntilIdle();
        Assert.DoesNotContain(AllLinks(game), l => l.ActiveInHierarchy);
    }

    [Fact]
    public void A_new_scene_starts_with_no_links_and_paints_with_links_of_its_own()
    {
        using var game = PlayChain();
        game.Swipe([SD_UP_RIGHT, SD_UP_RIGHT, SD_DOWN_LEFT]);   // one chain painted, one wiped (its links spare)
        var before = AllLinks(game);
        Assert.Equal(46, before.Count);

        game.Engine.Scenes.LoadScene(SceneNames.GamePlay);
        game.Step();
        Assert.All(before, l => Assert.False(l.IsAlive));
        Assert.Empty(AllLinks(game));

        game.Levels.LevelToLoad = new LevelData("fixture", Figure());
        game.Step(2);
        game.Swipe([SD_UP_RIGHT]);
        Assert.Equal(23, AssertShownLinksMatchPaintedSegments(game));
        var after = AllLinks(game);
        Assert.Equal(23, after.Count);
        Assert.All(after, l => Assert.Same(game.Engine.Scenes.ActiveScene, l.Scene));
    }
}
