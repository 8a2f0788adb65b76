namespace Inkstep.Engine.Tests.Storage;

/// A clock that always shows the same instant, to make two damaged files meet on one timestamp.
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
