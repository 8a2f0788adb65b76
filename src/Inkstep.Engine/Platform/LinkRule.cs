namespace Inkstep.Engine.Platform;

/// Which links the game hands to the desktop: web pages, and the game's own pages (a file link without a host
/// to an .html page inside the game's pages folder). Anything else is refused: another scheme could start any
/// handler, and a file opened by the desktop's opener (a .desktop file, a script) could start a program.
public static class LinkRule
{
    public static bool IsOpenable(string url, string? pagesFolder)
    {
        // A control character in a link (a NUL cuts it short for the opener, a newline starts another) makes it none.
        foreach (var c in url)
            if (char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme is "http" or "https") return true;
        if (uri.Scheme != "file" || !string.IsNullOrEmpty(uri.Host) || string.IsNullOrEmpty(pagesFolder)) return false;
        var root = Path.GetFullPath(pagesFolder);
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(uri.LocalPath);
        return path.StartsWith(root, StringComparison.Ordinal)
            && (path.EndsWith(".html", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".htm", StringComparison.OrdinalIgnoreCase));
    }
}
