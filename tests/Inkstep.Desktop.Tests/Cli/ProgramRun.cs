namespace Inkstep.Desktop.Tests.Cli;

/// Runs the program in this process with captured output, against a data folder of its own.
internal sealed class ProgramRun
{
    public int ExitCode { get; private init; }
    public string Output { get; private init; } = string.Empty;
    public string Error { get; private init; } = string.Empty;

    public static ProgramRun Execute(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Execute(args, stdout, stderr);
        return new ProgramRun { ExitCode = code, Output = stdout.ToString(), Error = stderr.ToString() };
    }
}

/// The game keeps process-wide state (shared flags, single instances), so tests that run the program in this
/// process run one after another.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGameCollection
{
    public const string Name = "In-process game";
}
