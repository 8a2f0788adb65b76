using System.Text.Json;
using Inkstep.Engine.Assets;

namespace Inkstep.Desktop.Hosting;

/// Start-up work done on a worker thread while the main thread opens the store and the window, so the first
/// frame does not wait for it. The JSON reader the game's files go through costs its first user tens of
/// milliseconds (it builds its readers by reflection); warming it on a small list of texts, with the options
/// the asset files are read with, leaves the main thread only the types of its own.
public static class StartupWarmup
{
    private sealed class Sample
    {
        public string Name { get; set; } = string.Empty;
        public int Count { get; set; }
        public float Scale { get; set; }
        public bool On { get; set; }
        public List<string> Texts { get; set; } = new();
    }

    public static Task Start() => Task.Run(Warm);

    private static void Warm()
    {
        try
        {
            JsonSerializer.Deserialize<List<string>>("[\"a\", \"b\"]");
            JsonSerializer.Deserialize<Sample>("{\"Name\": \"a\", \"Count\": 1, \"Scale\": 0.5, \"On\": true, \"Texts\": [\"a\"]}", AssetStore.JsonOptions);
        }
        catch (JsonException)
        {
            // Nothing depends on it; a warm-up that fails only leaves the work to the first real reader.
        }
    }
}
