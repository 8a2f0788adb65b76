/*
 * Turns a text anchor into a pair of layout fractions through one switch, with the vertical one
 * growing downwards; a value without its own arm gets (1, 1), the lower right corner.
 */
using Inkstep.Engine.UI;

namespace Inkstep.Desktop.Render;

internal static class Anchors
{
    /// Horizontal factor (0 left, 0.5 centre, 1 right) and vertical factor (0 upper, 0.5 middle, 1 lower).
    public static (float Horizontal, float Vertical) Factors(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
