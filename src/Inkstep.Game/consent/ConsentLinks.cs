using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Platform;

namespace Inkstep.Game.Consent;

/// The terms and privacy links: configured as web addresses or as pages shipped under assets/.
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

    /// The platform opens only what the game's one link rule allows (<see cref="LinkRule"/>).
    public static void Open(PlatformInfo platform, string url) => platform.OpenUrl(url);
}
