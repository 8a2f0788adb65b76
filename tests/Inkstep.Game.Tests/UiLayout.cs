using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;

namespace Inkstep.Game.Tests;

/// Measures on the canvas for tests of a screen's layout.
public static class UiLayout
{
    /// The clear space between two rectangles: the larger of the gaps across and up; negative when they overlap.
    public static float Gap(Rect a, Rect b) =>
        MathF.Max(MathF.Max(a.X - b.Max.X, b.X - a.Max.X), MathF.Max(a.Y - b.Max.Y, b.Y - a.Max.Y));

    /// The farthest a figure reaches on any board (the 5 × 5 grid spans ±2.3) and the half width of its strokes
    /// and dots, in board units.
    public const float FigureReach = 2.3f + 0.35f;

    /// Where the largest figure any board holds lands on the canvas, as the main camera shows it now.
    public static Rect FigureOnCanvas(GameEngine engine)
    {
        var camera = Camera.Main!;
        var corners = new[] { (-FigureReach, -FigureReach), (FigureReach, -FigureReach), (-FigureReach, FigureReach), (FigureReach, FigureReach) }
            .Select(c => camera.WorldToScreenPoint(new Vector3(c.Item1, 0f, c.Item2)))
            .Select(s => engine.Screen.ScreenToCanvas(new Vector2(s.X, s.Y))).ToList();
        return Rect.FromMinMax(new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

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
