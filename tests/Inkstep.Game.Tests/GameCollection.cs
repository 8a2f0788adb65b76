namespace Inkstep.Game.Tests;

/// The game keeps process-wide state (the game state, shared flags, single instances), so game tests run
/// one after another.
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
