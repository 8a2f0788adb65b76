namespace Inkstep.Desktop.Tests.Smoke;

/// A window test that presses keys and clicks with xdotool in a virtual display: it skips itself, saying why,
/// when xvfb-run or xdotool is not installed.
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (XvfbRun.Path is null) Skip = "xvfb-run is not on PATH (Debian package xvfb).";
        else if (Xdotool.Path is null) Skip = "xdotool is not on PATH (Debian package xdotool).";
    }
}

internal static class Xdotool
{
    public static string? Path { get; } = XvfbRun.Find("xdotool");
}
