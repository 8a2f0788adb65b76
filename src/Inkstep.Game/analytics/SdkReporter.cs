using System.Text.Json;
using Inkstep.Engine;
using Inkstep.Engine.Logging;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Analytics;

/// Sends, once per app version, the list of SDKs built into the app to game analytics as design events. The
/// list is the inventory asset "SdkReport-Android" (assets/sdk/SdkReport-Android.json), produced with the build.
public static class SdkReporter
{
    public const string AssetPath = "sdk/SdkReport-Android.json";

    private sealed record Inventory(string? sdkDetails);

    public static void ReportSdksToGA()
    {
        var engine = GameEngine.Current;
        var store = engine.Store;
        var version = engine.Platform.AppVersion;
        if (store.GetString("GASDKDetailsEntry") == version) return;
        if (!engine.Assets.Exists(AssetPath)) return;
        string? details;
        try
        {
            details = JsonSerializer.Deserialize<Inventory>(engine.Assets.ReadText(AssetPath))?.sdkDetails;
        }
        catch (Exception e) when (e is JsonException or Engine.Assets.AssetException)
        {
            Log.Warning($"The SDK inventory {AssetPath} cannot be read ({e.Message}); it is not sent.");
            return;
        }
        // Nothing sent and nothing stored: the next call tries again.
        if (details is null) return;
        if (engine.Services.TryGet<IGameAnalytics>() is not { } ga) return;
        foreach (var entry in details.Split(';'))
            if (entry.Length > 0) ga.AddDesignEvent(entry);
        store.SetString("GASDKDetailsEntry", version);
    }
}
