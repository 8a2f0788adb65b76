namespace Inkstep.Engine.Assets;

/// A bad or missing asset; the message names the file.
public sealed class AssetException(string path, string reason) : Exception($"Asset '{path}': {reason}.")
{
    public string AssetPath { get; } = path;
}
