using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Platform;

namespace Inkstep.Game.Consent;

/// The terms and privacy links: configured as web addresses or as pages shipped under assets/, and opened
/// only when they are web pages or one of those shipped files.
public static class ConsentLinks
{
    /// A configured link as an address: a relative path names a file under assets/ and becomes its file://
    /// address. An empty or unusable value gives an empty link, which opens nothing.
    public static string Resolve(AssetStore assets, string configured, string key)
    {
        var value = configured.Trim();
        if (value.Length == 0)
        {
            Log.Error($"The consent link {key} is not configured.");
            return "";
        }
        if (Uri.TryCreate(value, UriKind.Absolute, out var absolute) && !absolute.IsFile) return absolute.AbsoluteUri;
        try
        {
            var path = absolute is { IsFile: true } ? absolute.LocalPath : assets.FullPath(value);
            return new Uri(path).AbsoluteUri;
        }
        catch (Exception e) when (e is AssetException or UriFormatException)
        {
            Log.Error($"The consent link {key} ({value}) is not a usable address: {e.Message}");
            return "";
        }
    }

    /// Web pages, and local pages inside the game's assets folder; anything else (other schemes, other
    /// files) could start an arbitrary program and is refused.
    public static bool IsOpenable(string url, AssetStore assets)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme is "http" or "https") return true;
        if (!uri.IsFile || !string.IsNullOrEmpty(uri.Host)) return false;
        var root = assets.Root.EndsWith(Path.DirectorySeparatorChar) ? assets.Root : assets.Root + Path.DirectorySeparatorChar;
        return Path.GetFullPath(uri.LocalPath).StartsWith(root, StringComparison.Ordinal);
    }

    public static void Open(PlatformInfo platform, AssetStore assets, string url)
    {
        if (!IsOpenable(url, assets))
        {
            Log.Warning($"The consent window does not open '{url}': only web pages and the game's own pages are opened.");
            return;
        }
        platform.OpenUrl(url);
    }
}
