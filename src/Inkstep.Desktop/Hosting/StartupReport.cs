using System.Globalization;

namespace Inkstep.Desktop.Hosting;

/// The line --report-startup prints once the first frame is on the screen, for the benchmark that compares the
/// game's start with a bare window's: "startup first_frame_ms=N peak_rss_kb=N". The milliseconds run from the
/// moment the kernel started the process (so the runtime's own start is in them); the peak is the most memory
/// the process has held so far. A value that cannot be read on this system is -1.
public static class StartupReport
{
    public const string Prefix = "startup ";

    public static string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}first_frame_ms={SinceProcessStartMs()} peak_rss_kb={PeakRssKb()}");

    /// Milliseconds since the process started: the boot clock now against the start time in /proc/self/stat
    /// (field 22, in clock ticks of 1/100 s), elsewhere against Process.StartTime.
    public static long SinceProcessStartMs()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var stat = File.ReadAllText("/proc/self/stat");
                // The name in parentheses may hold spaces; the fields after it are plain.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var startTicks = long.Parse(fields[19], CultureInfo.InvariantCulture);
                return Environment.TickCount64 - startTicks * 10;
            }
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return (long)(DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException or InvalidOperationException)
        {
            return -1;
        }
    }

    /// VmHWM of /proc/self/status in KB; elsewhere the process's peak working set.
    public static long PeakRssKb()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                return -1;
            }
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return self.PeakWorkingSet64 / 1024;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or InvalidOperationException)
        {
            return -1;
        }
    }

    /// Reads a report line back: the two numbers, or false for any other line.
    public static bool TryParse(string line, out long firstFrameMs, out long peakRssKb)
    {
        firstFrameMs = peakRssKb = -1;
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var gotMs = false;
        var gotRss = false;
        foreach (var part in line[Prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq < 0) continue;
            var value = part[(eq + 1)..];
            switch (part[..eq])
            {
                case "first_frame_ms": gotMs = long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out firstFrameMs); break;
                case "peak_rss_kb": gotRss = long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out peakRssKb); break;
            }
        }
        return gotMs && gotRss;
    }
}
