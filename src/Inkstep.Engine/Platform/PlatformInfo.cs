using Inkstep.Engine.Logging;

namespace Inkstep.Engine.Platform;

/// Facts about the device and the build, and the few things the game asks of the operating system.
public sealed class PlatformInfo
{
    public string AppVersion { get; init; } = "1.0.0";

    public bool IsDevelopmentBuild { get; init; }

    public string OperatingSystem { get; init; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// The device's system level, as the platform reports it.
    public int SystemLevel { get; init; } = 24;

    /// The device locale as language and country, such as "de-DE"; null when the platform cannot tell.
    public string? DeviceLocale { get; init; } = "en-US";

    /// Frames per second the game asks for; the front end honours it.
    public int TargetFrameRate { get; set; } = 60;

    /// Screen sleep timeout in seconds; negative means never sleep.
    public int SleepTimeout { get; set; } = -1;

    /// The wall clock: the date and time of the world outside the game. It keeps running while the game is in
    /// the background or its window is minimised, when the engine's own clocks stand still. Tests hand in a
    /// clock they move themselves.
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// Opens a link with the desktop's handler. Null (headless) records the link only.
    public Action<string>? LinkOpener { get; init; }

    /// The folder whose .html pages are the game's own and may be opened; the engine sets its assets folder.
    public string? PagesFolder { get; set; }

    /// Every link that was handed on to be opened, newest last.
    public List<string> OpenedLinks { get; } = new();

    /// Every link the game opens passes here, and only what <see cref="LinkRule"/> allows is handed on.
    public void OpenUrl(string url)
    {
        if (!LinkRule.IsOpenable(url, PagesFolder))
        {
            Log.Warning($"Not opening '{Addresses.ForLog(url)}': only web pages and the game's own pages are opened.");
            return;
        }
        OpenedLinks.Add(url);
        LinkOpener?.Invoke(url);
    }
}
