using System.Text.Json;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;
using Inkstep.Game.Core;
using Inkstep.Services.GameAnalytics;

namespace Inkstep.Game.Analytics;

/// Sends, once per app version, the list of SDKs built into the app to game analytics as design events. The
/// list is the inventory asset "SdkReport-Android" (assets/sdk/SdkReport-Android.json), produced with the build.
public static partial class SdkReporter
{
    public const string AssetPath = "sdk/SdkReport-Android.json";

    private sealed record Inventory(string? sdkDetails);

    [System.Text.Json.Serialization.JsonSerializable(typeof(Inventory))]
    private sealed partial class InventoryJson : System.Text.Json.Serialization.JsonSerializerContext;

    public static void ReportSdksToGA()
    {
        var engine = GameEngine.Current;
        var store = engine.Store;
        var version = engine.Platform.AppVersion;
        if (store.Get(SavedKeys.GASDKDetailsEntry) == version) return;
        if (!engine.Assets.Exists(AssetPath)) return;
        IReadOnlyList<string>? entries;
        try
        {
            entries = ReadInventory(engine.Assets.ReadText(AssetPath), AssetPath);
        }
        catch (AssetException e)
        {
            Log.Warning($"The SDK inventory cannot be read ({e.Message}); it is not sent.");
            return;
        }
        // Nothing sent and nothing stored: the next call tries again.
        if (entries is null) return;
        if (engine.Services.TryGet<IGameAnalytics>() is not { } ga) return;
        foreach (var entry in entries) ga.AddDesignEvent(entry);
        store.Set(SavedKeys.GASDKDetailsEntry, version);
    }

    /// The design events of the inventory: its "sdkDetails" cut at ';', empty pieces left out; null when the
    /// file names no SDKs. An unreadable file throws an <see cref="AssetException"/> naming it.
    public static IReadOnlyList<string>? ReadInventory(string json, string path)
    {
        string? details;
        try
        {
            details = JsonSerializer.Deserialize(json, InventoryJson.Default.Inventory)?.sdkDetails;
        }
        catch (JsonException e)
        {
            throw new AssetException(path, $"bad JSON: {e.Message}");
        }
        return details?.Split(';').Where(entry => entry.Length > 0).ToList();
    }
}
