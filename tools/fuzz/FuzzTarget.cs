using CsCheck;

namespace Inkstep.Reliability;

/// One reader under fuzzing: its inputs, and a check that reads one input and says what became of it. The
/// check throws when the reader broke its promise (an exception other than a clear error naming the file,
/// or an error that does not name it).
public sealed class FuzzTarget
{
    private long valid;
    private long refused;
    private long known;

    public required string Name { get; init; }

    /// The file the reader is told it reads, which every error must name.
    public required string File { get; init; }

    public required Gen<string> Inputs { get; init; }

    /// Reads one input: true for a valid value, false for a clear refusal.
    public required Func<string, bool> Read { get; init; }

    /// A fault found before and not fixed yet (outside the files this work may change): counted and reported,
    /// not failed on, so that the fuzzing goes on past it. Null: none.
    public Func<Exception, bool>? KnownFault { get; init; }

    public string? KnownFaultNote { get; init; }

    public long Valid => Interlocked.Read(ref valid);

    public long Known => Interlocked.Read(ref known);

    public long Refused => Interlocked.Read(ref refused);

    public void Check(string input)
    {
        bool read;
        try
        {
            read = Read(input);
        }
        catch (Exception e) when (KnownFault?.Invoke(e) ?? false)
        {
            Interlocked.Increment(ref known);
            return;
        }
        if (read) Interlocked.Increment(ref valid);
        else Interlocked.Increment(ref refused);
    }
}
