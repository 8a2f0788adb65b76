namespace Inkstep.Engine.Logging;

/// The kinds of message the log carries, in the order the notification reports them.
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
