using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;

namespace Inkstep.Game.Tests;

/// Measures on the canvas for tests of a screen's layout.
public static class UiLayout
{
    /// The clear space between two rectangles: the larger of the gaps across and up; negative when they overlap.
    public static float Gap(Rect a, Rect b) =>
        MathF.Max(MathF.Max(a.X - b.Max.X, b.X - a.Max.X), MathF.Max(a.Y - b.Max.Y, b.Y - a.Max.Y));

    /// Every object under root (itself included) that has a component of type T, shown or not.
    public static List<GameObject> WithComponent<T>(Transform root) where T : class
    {
        var found = new List<GameObject>();
        void Walk(Transform t)
        {
            if (t.GameObject.GetComponent<T>() is not null) found.Add(t.GameObject);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root);
        return found;
    }
}
