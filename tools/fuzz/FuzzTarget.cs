using CsCheck;

namespace Inkstep.Reliability;

/// One reader under fuzzing: its inputs, and a check that reads one input and says what became of it. The
/// check throws when the reader broke its promise (an exception other than a clear error naming the file,
/// or an error that does not name it).
public sealed class FuzzTarget : IDisposable
{
    private long valid;
    private long refused;

    public required string Name { get; init; }

    /// The file the reader is told it reads, which every error must name.
    public required string File { get; init; }

    public required Gen<string> Inputs { get; init; }

    /// Reads one input: true for a valid value, false for a clear refusal.
    public required Func<string, bool> Read { get; init; }

    /// Folders the reader made to hold its inputs (one per thread that read); Dispose removes them.
    public Func<IEnumerable<string>> ScratchFolders { get; init; } = static () => [];

    public long Valid => Interlocked.Read(ref valid);

    public long Refused => Interlocked.Read(ref refused);

    public void Check(string input)
    {
        if (Read(input)) Interlocked.Increment(ref valid);
        else Interlocked.Increment(ref refused);
    }

    public void Dispose()
    {
        foreach (var folder in ScratchFolders().ToList())
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
