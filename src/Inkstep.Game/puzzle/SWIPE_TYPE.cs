/*
 * Gives each swipe type an explicit number, so reordering members changes no value.
 */
namespace Inkstep.Game.Puzzle;

public enum SWIPE_TYPE
{
    ST_8_DIRECTION = 0,
    ST_4_DIRECTION = 1,
}
