using Raylib_cs;

// The floor the game's start-up is measured against: the game's window (the same flags, size and title), one
// cleared frame, then the same report line the game prints with --report-startup, and exit.
// A copy of the reading lives here on purpose: this program references nothing but Raylib-cs.
var flags = ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
if (OperatingSystem.IsLinux()) flags |= ConfigFlags.HighDpiWindow;
Raylib.SetConfigFlags(flags);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Inkstep");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("inkstep-bare: no window could be opened.");
    return 4;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(0xDD, 0xD7, 0xCE, 0xFF));
Raylib.EndDrawing();
Console.WriteLine($"startup first_frame_ms={Environment.TickCount64 - StartTick()} peak_rss_kb={PeakRssKb()}");
Console.Out.Flush();
Raylib.CloseWindow();
return 0;

// Milliseconds of the boot clock at which this process started (field 22 of /proc/self/stat, in clock ticks).
static long StartTick()
{
    var stat = File.ReadAllText("/proc/self/stat");
    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    return long.Parse(fields[19], System.Globalization.CultureInfo.InvariantCulture) * 1000 / 100;
}

static long PeakRssKb()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    return -1;
}
