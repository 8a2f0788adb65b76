using Inkstep.Engine.Assets;
using Inkstep.Engine.Platform;
using Inkstep.Engine.Storage;

namespace Inkstep.Engine;

/// What an engine is built from: the store, the assets, the platform's facts, the random seed and the
/// size of the game's screen in pixels.
public sealed class EngineOptions
{
    public required ProgressStore Store { get; init; }
    public required AssetStore Assets { get; init; }
    public PlatformInfo Platform { get; init; } = new();
    public GameConfig? Config { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
}
