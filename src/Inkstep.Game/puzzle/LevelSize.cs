namespace Inkstep.Game.Puzzle;

/// The grid sizes the level editor offers (columns × rows). 2 × 2 has no member but is supported everywhere.
public enum LevelSize
{
    size_3x3 = 0,
    size_4x4 = 1,
    size_3x4 = 2,
    size_5x5 = 3,
    size_2x4 = 4,
    size_3x5 = 5,
    size_2x3 = 6,
    size_5x4 = 7,
    size_5x3 = 8,
    size_4x3 = 9,
}
