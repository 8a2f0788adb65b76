using System.Diagnostics;
using System.Text.Json;
using Inkstep.Desktop.Tests.Cli;

namespace Inkstep.Desktop.Tests.Smoke;

/// Presses shorter than a frame in a real window: xdotool presses and releases in one go (no time between),
/// as a touchpad's tap does.
public class QuickInputSmokeTests
{
    [XdotoolFact]
    public void Zero_length_key_taps_and_clicks_each_count_and_clicks_beside_the_window_do_not()
    {
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");
        var report = Path.Combine(temp.Path, "ui.json");
        var writes = Path.Combine(temp.Path, "writes.txt");
        var program = Path.Combine(AppContext.BaseDirectory, "inkstep.dll");
        // No window manager: the window opens at its default 540 × 960, centred on the 1200 × 2000 screen. The
        // script waits for what the game writes to its store (never for a time): the level has started; Esc
        // opens the settings; seven instant clicks on the sound switch are seven writes; three clicks at the
        // screen's corner, outside the window (the pointer stays there), are none. Then it asks the game to stop.
        var script = $$"""
            export XDG_CONFIG_HOME="{{temp.Path}}/config" XDG_STATE_HOME="{{temp.Path}}/state"
            dotnet "{{program}}" --data-dir "{{data}}" --scene GamePlay --store-set ClearData4=int:1 --store-set cons=int:1 --log-writes --print-ui "{{report}}" > "{{writes}}" &
            game=$!
            until_written() { for i in $(seq 1 600); do [ "$(grep -c "$1" "{{writes}}")" -ge "$2" ] && return 0; sleep 0.1; done; return 1; }
            w=$(xdotool search --sync --name '^Inkstep$' | head -1)
            until_written 'store-write lastReportedLevel' 1
            sleep 1
            xdotool mousemove --window "$w" 270 700
            xdotool key Escape
            sleep 1
            xdotool mousemove --window "$w" 160 280
            xdotool click --repeat 7 --delay 1 1
            until_written 'store-write Sound' 7
            xdotool mousemove 5 5 click --repeat 3 --delay 1 1
            sleep 1
            kill -TERM $game
            wait $game
            """;
        var start = new ProcessStartInfo(XvfbRun.Path!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1200x2000x24", "sh", "-c", script }) start.ArgumentList.Add(a);
        using (var process = Process.Start(start)!)
        {
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(5)), "the run did not end");
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{stdout}{stderr.Result}");
        }

        // Each instant click is one switch, none lost and none counted twice; the clicks beside the window none.
        var soundWrites = File.ReadAllLines(writes).Where(l => l.StartsWith("store-write Sound ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["1", "0", "1", "0", "1", "0", "1"], soundWrites.Select(l => l.Split(' ')[^1]));

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var settings = doc.RootElement.GetProperty("elements").EnumerateArray()
            .Single(e => e.GetProperty("path").GetString() == "SettingsCanvas/Card/SoundButton");
        Assert.True(settings.GetProperty("visible").GetBoolean(), "the key tap did not open the settings");

    }
}
