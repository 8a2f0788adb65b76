namespace Inkstep.Game.Flow;

/// The state of the level in play. The pen moves and the level finishes only while it is InGame.
public enum GameCondition
{
    NotStarted = 0,
    InGame = 1,
    GameLosed = 2,
    GameFinished = 3,
    GamePauesd = 4,
}
