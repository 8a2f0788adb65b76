namespace Inkstep.Game.Tests;

/// The wall clock of a headless game: it moves with the frames that are stepped (each takes its 1/60 s of
/// the player's day) and jumps by <see cref="Advance"/> for time that passes without frames, as while the
/// window is minimised. A test never reads the real clock.
public sealed class TestWallClock : TimeProvider
{
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private Func<double> framesSeconds = () => 0d;
    private TimeSpan skipped;

    /// Where the frames' seconds come from: the engine's unscaled time, once the engine exists.
    internal void FollowFrames(Func<double> seconds) => framesSeconds = seconds;

    /// Time passes without a frame.
    public void Advance(TimeSpan span) => skipped += span;

    public override DateTimeOffset GetUtcNow() => Start + skipped + TimeSpan.FromSeconds(framesSeconds());

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
