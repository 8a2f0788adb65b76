namespace Inkstep.TestSupport;

/// The game keeps process-wide state (the game condition, shared flags, single instances) and the log is one
/// for the process, so tests that run the game, or that count what is logged, run one after another.
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
