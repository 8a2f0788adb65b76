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
        var program = Path.Combine(AppContext.BaseDirectory, "inkstep.dll");
        // The window opens centred on the 1200 × 2000 screen (no window manager), 540 × 960: (330, 520) to
        // (870, 1480). Esc opens the settings; seven instant clicks on the sound switch leave it switched once;
        // three clicks at the screen's corner, outside the window, do nothing.
        var script = $$"""
            dotnet "{{program}}" --data-dir "{{data}}" --scene GamePlay --store-set ClearData4=int:1 --store-set cons=int:1 --frames 600 --print-ui "{{report}}" &
            game=$!
            w=$(xdotool search --sync --name '^Inkstep$' | head -1)
            sleep 2
            xdotool mousemove --window "$w" 270 700
            sleep 0.3
            xdotool key Escape
            sleep 1
            xdotool mousemove --window "$w" 160 332
            sleep 0.3
            xdotool click --repeat 7 --delay 1 1
            sleep 0.3
            xdotool mousemove 5 5 click --repeat 3 --delay 1 1
            wait $game
            """;
        var start = new ProcessStartInfo(XvfbRun.Path!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1200x2000x24", "sh", "-c", script }) start.ArgumentList.Add(a);
        using (var process = Process.Start(start)!)
        {
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "the run did not end");
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{stdout}{stderr.Result}");
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var settings = doc.RootElement.GetProperty("elements").EnumerateArray()
            .Single(e => e.GetProperty("path").GetString() == "SettingsCanvas/Card/SoundButton");
        Assert.True(settings.GetProperty("visible").GetBoolean(), "the key tap did not open the settings");

        var store = ProgramRun.Execute("--data-dir", data, "--print-store");
        using var stored = JsonDocument.Parse(store.Output);
        Assert.Equal(1, stored.RootElement.GetProperty("Sound").GetProperty("value").GetInt32());
    }
}
