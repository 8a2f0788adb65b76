/*
 * Picks the folder the level editor saves a level into.
 */
namespace Inkstep.Game.Puzzle;

public enum LevelType
{
    Easy = 0,
    Medium = 1,
    /// <summary>
    /// FolderFrom never returns this, and FolderName maps it to "Easy".
    /// </summary>
    Boss = 2,
}
