using System.Numerics;
using System.Text;
using Inkstep.Desktop.Window;
using Inkstep.Engine.Assets;
using Inkstep.Game.Puzzle;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Assets;

/// Every file the game reads has a size fit for its kind, and its checks stop at the first limit passed: a file
/// past its limit is refused from its size, naming the file, without being read through.
[Collection("Game")]
public sealed class OversizeFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static string Level(int segments, string padding = "")
    {
        var sb = new StringBuilder(padding).Append("{\"LevelSize\":{\"x\":3,\"y\":3},\"StarDisapearTime\":0,\"pointsConnections\":[");
        for (var i = 0; i < segments; i++) sb.Append(i == 0 ? "" : ",").Append("{\"a\":{\"x\":0,\"y\":0},\"b\":{\"x\":1,\"y\":0}}");
        return sb.Append("]}").ToString();
    }

    [Fact]
    public void The_level_check_stops_at_the_segment_limit()
    {
        var setup = new LevelSetup { LevelSize = new Vector2(3, 3) };
        for (var i = 0; i < 30_000; i++) setup.pointsConnections.Add(new PointsConnections(new Vector2(i % 2, 0), new Vector2(1 - i % 2, 0)));
        // One fault, the count: the segments past the limit are not compared with each other.
        var fault = Assert.Single(LevelValidator.Validate(setup, "levels/Easy/Level_1.json", isFirstLevel: false));
        Assert.Contains("30000 segments", fault.Message);
    }

    public static TheoryData<string> Files => ["a level of 30 000 segments", "a level padded to 100 MB", "a config section of 100 MB", "a text of 100 MB", "window.json of 100 MB"];

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_past_the_limit_of_its_kind_is_refused_naming_it(string file)
    {
        var levels = Path.Combine(folder.Path, "levels", "Easy");
        Directory.CreateDirectory(levels);
        Directory.CreateDirectory(folder.File("config"));
        var assets = new AssetStore(folder.Path);
        switch (file)
        {
            case "a level of 30 000 segments":
                File.WriteAllText(Path.Combine(levels, "Level_1.json"), Level(30_000));
                Refused(() => LevelAssets.Load(assets, "Easy/Level_1"), "levels/Easy/Level_1.json");
                break;
            case "a level padded to 100 MB":
                // Sound JSON once the leading white space is read: the size alone refuses it.
                using (var w = new StreamWriter(Path.Combine(levels, "Level_1.json")))
                {
                    var spaces = new string(' ', 1 << 20);
                    for (var i = 0; i < 100; i++) w.Write(spaces);
                    w.Write(Level(3));
                }
                Refused(() => LevelAssets.Load(assets, "Easy/Level_1"), "levels/Easy/Level_1.json");
                break;
            case "a config section of 100 MB":
                Sparse(folder.File("config/ads.json"));
                var bad = Assert.Single(GameConfig.Load(assets, skipBadFiles: true).BadFiles);
                Assert.Contains("config/ads.json", bad.Message);
                Assert.Contains("larger than", bad.Message);
                break;
            case "a text of 100 MB":
                Sparse(folder.File("consent.json"));
                Refused(() => assets.ReadText("consent.json"), "consent.json");
                break;
            case "window.json of 100 MB":
                Sparse(folder.File(WindowState.FileName));
                Assert.Null(WindowState.Load(folder.File(WindowState.FileName)));
                break;
        }
    }

    // A file of the size with nothing written in it: refused at once, or read through for a long while.
    private static void Sparse(string path)
    {
        using var f = new FileStream(path, FileMode.Create);
        f.SetLength(100L << 20);
    }

    private static void Refused(Action read, string named)
    {
        var e = Assert.Throws<AssetException>(read);
        Assert.Contains(named, e.Message);
        Assert.Contains("larger than", e.Message);
    }
}
