namespace Inkstep.Game.Puzzle;

/// The direction a swipe is reported as. Up is increasing screen y.
public enum SWIPE_DIRECTION
{
    SD_UP = 0,
    SD_DOWN = 1,
    SD_LEFT = 2,
    SD_RIGHT = 3,
    SD_UP_RIGHT = 4,
    SD_DOWN_RIGHT = 5,
    SD_DOWN_LEFT = 6,
    SD_UP_LEFT = 7,
    SD_TOUCH = 8,
}
