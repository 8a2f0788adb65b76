namespace Inkstep.Desktop.Tests.Smoke;

/// A test that needs a real (virtual) display: it skips itself, saying why, when xvfb-run is not installed.
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun.Path is null) Skip = "xvfb-run is not on PATH (Debian package xvfb); the window smoke test needs it.";
    }
}

internal static class XvfbRun
{
    public static string? Path { get; } = Find("xvfb-run");

    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(System.IO.Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = System.IO.Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
