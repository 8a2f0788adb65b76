using System.Numerics;
using Inkstep.Desktop.Window;
using Inkstep.Engine;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Puzzle;

namespace Inkstep.Desktop.Render;

/// A window rectangle (pixels from the window's top-left corner).
internal readonly record struct WindowBox(float X, float Y, float W, float H);

/// What the screen report (--print-ui) says about things the world pass draws rather than a canvas: where the
/// puzzle's target picture and its card land in the window, projected through the main camera exactly as the
/// world pass projects them (the same matrices, the same sprite corners).
internal static class WorldReport
{
    /// The target picture (its strokes and dots) and the card it sits on, while the puzzle shows them; null
    /// when the scene has no target on screen.
    public static (WindowBox Figure, WindowBox? Card)? Target(GameEngine engine, ViewRect view)
    {
        if (engine.Scenes.FindMainCamera() is not { } camera) return null;
        if (engine.Scenes.FindObjectOfType<LevelTask>() is not { } task) return null;
        var matrices = CameraMatrices.For(camera, engine.Screen.Aspect);
        var pieces = new List<SpriteRenderer>();
        task.GameObject.GetComponentsInChildren(pieces);
        if (Bounds(pieces, matrices, engine.Screen, view) is not { } figure) return null;
        WindowBox? card = null;
        if (task.Transform.Parent is { } display)
        {
            var around = new List<SpriteRenderer>();
            for (var i = 0; i < display.ChildCount; i++)
            {
                var child = display.GetChild(i).GameObject;
                if (child != task.GameObject && child.ActiveSelf && child.GetComponent<SpriteRenderer>() is { Enabled: true, Sprite: not null } sr)
                    around.Add(sr);
            }
            card = Bounds(around, matrices, engine.Screen, view);
        }
        return (figure, card);
    }

    /// The upright window box round the drawn sprites' quads; null when none is drawn.
    private static WindowBox? Bounds(List<SpriteRenderer> sprites, in CameraMatrices matrices, ScreenInfo screen, ViewRect view)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        var viewProjection = matrices.ViewProjection;
        foreach (var sr in sprites)
        {
            if (!sr.Enabled || sr.Sprite is not { } sprite || !sr.GameObject.ActiveInHierarchy) continue;
            // The quad the world pass draws: the sprite's size round its pivot, in the object's plane.
            var size = sr.Size;
            var x0 = -sprite.Pivot.X * size.X;
            var y0 = -sprite.Pivot.Y * size.Y;
            var model = Handedness.ModelMatrix(sr.Transform);
            ReadOnlySpan<Vector2> corners = [new(x0, y0), new(x0 + size.X, y0), new(x0, y0 + size.Y), new(x0 + size.X, y0 + size.Y)];
            foreach (var c in corners)
            {
                var world = Vector3.Transform(new Vector3(c, 0f), model);
                var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
                var w = clip.W == 0f ? 1e-6f : clip.W;
                var onScreen = new Vector2((clip.X / w + 1f) * 0.5f * screen.Width, (clip.Y / w + 1f) * 0.5f * screen.Height);
                var window = view.ScreenToWindow(onScreen);
                min = Vector2.Min(min, window);
                max = Vector2.Max(max, window);
                any = true;
            }
        }
        return any ? new WindowBox(min.X, min.Y, max.X - min.X, max.Y - min.Y) : null;
    }

    /// The strip the ad banner takes at the bottom of the view (the game keeps the banner there), whether or
    /// not a banner is loaded now: the full canvas width, the banner's height.
    public static WindowBox BannerStrip(GameEngine engine, ViewRect view)
    {
        var m = UiGeometry.CanvasToWindow(engine.Screen, view);
        UiGeometry.WindowBounds(m, 0f, 0f, RectTransform.CanvasWidth, Inkstep.Game.Ads.AdOverlay.BannerHeight, out var min, out var max);
        var x0 = Math.Max(min.X, view.X);
        var x1 = Math.Min(max.X, view.Right);
        var y0 = Math.Max(min.Y, view.Y);
        var y1 = Math.Min(max.Y, view.Bottom);
        return new WindowBox(x0, y0, x1 - x0, y1 - y0);
    }
}
