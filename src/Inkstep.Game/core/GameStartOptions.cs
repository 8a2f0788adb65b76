using Inkstep.Engine.Assets;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Storage;

namespace Inkstep.Game.Core;

/// Everything the program (or a test) decides before the game starts.
public sealed class GameStartOptions
{
    public required ProgressStore Store { get; init; }
    public required AssetStore Assets { get; init; }
    public PlatformInfo Platform { get; init; } = new();
    public int Seed { get; init; } = Environment.TickCount;
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    /// "section.key" values that win over assets/config/*.json.
    public IReadOnlyDictionary<string, string> ConfigOverrides { get; init; } = new Dictionary<string, string>();
    /// The player's data folder; the service stand-ins keep their event log (events.jsonl) and the remote
    /// configuration's cache there. Null (tests) writes no file.
    public string? DataFolder { get; init; }
}
