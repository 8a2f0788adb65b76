using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Inkstep.Engine.Logging;
using Raylib_cs;

namespace Inkstep.Desktop.Hosting;

/// Routes Raylib's own messages into the game's log (and so into the log file and, for warnings and errors,
/// standard error), instead of Raylib printing them to standard output. Set before the window opens.
internal static unsafe class RaylibLog
{
    public const string Prefix = "[raylib] ";

    public static void Install()
    {
        Raylib.SetTraceLogCallback(&OnMessage);
        // Its start-up and texture lines are information: the file takes them, the console only with --verbose.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
    }

    private static int quiet;

    /// While the scope lives, Raylib's warnings and errors go to the log as information (the file keeps them,
    /// the console shows them only with --verbose): the caller says itself what a failure there means.
    public static IDisposable Quietly()
    {
        Interlocked.Increment(ref quiet);
        return new QuietScope();
    }

    private sealed class QuietScope : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) Interlocked.Decrement(ref quiet);
        }
    }

    /// The game log's kind for a Raylib level.
    public static LogType KindOf(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => LogType.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogType.Error,
        _ => LogType.Log,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            switch (Volatile.Read(ref quiet) > 0 ? LogType.Log : KindOf(level))
            {
                case LogType.Warning: Log.Warning(Prefix + message); break;
                case LogType.Error: Log.Error(Prefix + message); break;
                default: Log.Info(Prefix + message); break;
            }
        }
        catch (Exception)
        {
            // NOTE: nothing may escape into native code.
        }
    }
}
