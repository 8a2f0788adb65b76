using System.Diagnostics;
using System.Text;

namespace Inkstep.Reliability;

/// A game process to be killed: its standard output is read as it comes, line by line, and a last line cut off
/// by the kill (no newline) is dropped, since the game had not finished printing it.
public sealed class VictimProcess : IDisposable
{
    private const int ErrorTailChars = 64 * 1024;

    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly StringBuilder errors = new();
    private readonly Thread reader;
    private readonly ManualResetEventSlim firstLine = new();
    private readonly ManualResetEventSlim targetSeen = new();
    private Func<string, bool>? killWhen;

    private VictimProcess(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors)
            {
                errors.AppendLine(e.Data);
                if (errors.Length > ErrorTailChars) errors.Remove(0, errors.Length - ErrorTailChars);
            }
        };
        process.BeginErrorReadLine();
        reader = new Thread(ReadOutput) { IsBackground = true, Name = "victim stdout" };
        reader.Start();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// The tail of what the process wrote to standard error.
    public string Errors
    {
        get
        {
            lock (errors) return errors.ToString();
        }
    }

    public static VictimProcess Start(string fileName, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        return new VictimProcess(Process.Start(start) ?? throw new InvalidOperationException($"{fileName} did not start"));
    }

    /// Complete lines printed so far.
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines) return lines.ToList();
        }
    }

    public int LineCount
    {
        get
        {
            lock (lines) return lines.Count;
        }
    }

    /// Waits until the process printed its first complete line or its output ended; false when neither happened
    /// within the time.
    public bool WaitForFirstLine(TimeSpan patience) => firstLine.Wait(patience);

    /// Kills the process from the reading thread the moment a printed line matches (as close behind the
    /// game's write as a kill from outside can be).
    public void KillWhen(Func<string, bool> predicate) => killWhen = predicate;

    /// Waits until a line matched <see cref="KillWhen"/> (the process is then dead) or the output ended.
    public bool WaitForTarget(TimeSpan patience) => targetSeen.Wait(patience);

    /// SIGKILL: no handler runs, nothing is flushed. Then every complete line printed before death.
    public IReadOnlyList<string> KillAndCollect()
    {
        KillNow();
        return WaitAndCollect(TimeSpan.FromSeconds(30));
    }

    private void KillNow()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself in the meantime.
        }
    }

    public IReadOnlyList<string> WaitAndCollect(TimeSpan patience)
    {
        if (!process.WaitForExit(patience)) throw new TimeoutException($"process {process.Id} did not end within {patience}");
        process.WaitForExit();
        reader.Join(patience);
        return Lines;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.WaitForExit();
        }
        reader.Join(TimeSpan.FromSeconds(5));
        process.Dispose();
        firstLine.Dispose();
        targetSeen.Dispose();
    }

    private void ReadOutput()
    {
        var stream = process.StandardOutput.BaseStream;
        var buffer = new byte[16 * 1024];
        var pending = new List<byte>(256);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    if (buffer[i] != (byte)'\n')
                    {
                        pending.Add(buffer[i]);
                        continue;
                    }
                    var line = Encoding.UTF8.GetString(pending.ToArray()).TrimEnd('\r');
                    pending.Clear();
                    lock (lines) lines.Add(line);
                    firstLine.Set();
                    if (killWhen is { } predicate && predicate(line))
                    {
                        KillNow();
                        killWhen = null;
                        targetSeen.Set();
                    }
                }
            }
        }
        catch (IOException)
        {
            // The pipe broke with the process.
        }
        finally
        {
            targetSeen.Set();
            // NOTE: bytes after the last newline are a line the process did not finish printing; dropped.
            firstLine.Set();
        }
    }
}
