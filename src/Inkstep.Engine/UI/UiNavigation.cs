using System.Numerics;
using Inkstep.Engine.Input;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

/// Moving between buttons and pressing them without a pointer. Tab and Shift+Tab step through the buttons in
/// reading order (top to bottom, left to right); the arrow keys step to the nearest button in their direction,
/// on canvases that allow it (<see cref="Canvas.ArrowKeyNavigation"/>: off where the arrows mean something
/// else); Enter or Space presses the chosen one. The chosen button carries <see cref="Button.IsSelected"/>,
/// which the renderer shows as a focus ring. Only buttons a click at their centre would reach take part, so a
/// modal screen's shade keeps the focus inside that screen. A press of the pointer clears the choice.
/// Runs at the start of the UI routing, before Update; it reads keys only on the frames they go down.
public sealed class UiNavigation
{
    /// Canvas units that make one row of the reading order.
    public const float RowHeight = 48f;

    private readonly GameEngine engine;
    private readonly UiEvents events;
    private readonly List<Button> candidates = new(16);

    internal UiNavigation(GameEngine engine, UiEvents events)
    {
        this.engine = engine;
        this.events = events;
    }

    /// The button chosen by the keys, or null.
    public Button? Selected { get; private set; }

    /// Chooses a button (null clears); a button no click could reach is not chosen.
    public void Select(Button? button)
    {
        if (button is not null && !IsReachable(button)) button = null;
        if (Selected == button) return;
        if (Selected is not null) Selected.IsSelected = false;
        Selected = button;
        if (button is not null) button.IsSelected = true;
    }

    internal void Update()
    {
        var input = engine.Input;
        if (input.GetPointerButtonDown(0) || input.GetPointerButtonDown(1))
        {
            Select(null);
            return;
        }
        // A choice that went away (hidden, switched off, covered by a modal screen) is dropped.
        if (Selected is not null && !IsReachable(Selected)) Select(null);
        // Typing into a field owns the keys.
        if (events.FocusedField is { IsFocused: true }) return;

        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            Step(shift ? -1 : 1);
            return;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            if (Selected is { } chosen) chosen.Press();
            return;
        }
        if (input.GetKeyDown(Key.Up)) Move(new Vector2(0f, 1f));
        else if (input.GetKeyDown(Key.Down)) Move(new Vector2(0f, -1f));
        else if (input.GetKeyDown(Key.Left)) Move(new Vector2(-1f, 0f));
        else if (input.GetKeyDown(Key.Right)) Move(new Vector2(1f, 0f));
    }

    /// The next (+1) or previous (−1) button in reading order, wrapping round; the first (or last) with none.
    public void Step(int direction)
    {
        Collect();
        if (candidates.Count == 0)
        {
            Select(null);
            return;
        }
        SortReadingOrder(candidates);
        var at = Selected is null ? -1 : candidates.IndexOf(Selected);
        int next;
        if (at < 0) next = direction >= 0 ? 0 : candidates.Count - 1;
        else next = ((at + direction) % candidates.Count + candidates.Count) % candidates.Count;
        Select(candidates[next]);
    }

    private void Move(Vector2 direction)
    {
        Collect();
        if (Selected is null)
        {
            // The arrows choose a first button only where they may move between buttons.
            for (var i = candidates.Count - 1; i >= 0; i--)
                if (!ArrowsAllowed(candidates[i])) candidates.RemoveAt(i);
            if (candidates.Count == 0) return;
            SortReadingOrder(candidates);
            Select(candidates[0]);
            return;
        }
        if (!ArrowsAllowed(Selected)) return;
        var from = Centre(Selected);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == Selected) continue;
            var score = DirectionalScore(from, Centre(b), direction);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) Select(best);
    }

    /// How far a button at <paramref name="to"/> is in the direction (a unit axis) from <paramref name="from"/>:
    /// the distance along it plus twice the distance across it; MaxValue for one that is not ahead (within 60°).
    public static float DirectionalScore(Vector2 from, Vector2 to, Vector2 direction)
    {
        var d = to - from;
        var along = Vector2.Dot(d, direction);
        if (along <= 1f) return float.MaxValue;
        var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
        if (across > along * 1.75f) return float.MaxValue;
        return along + 2f * across;
    }

    /// Top to bottom in rows of <see cref="RowHeight"/> canvas units, then left to right.
    public static void SortReadingOrder(List<Button> buttons) =>
        buttons.Sort((a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            var rows = Row(ca).CompareTo(Row(cb));
            return rows != 0 ? rows : ca.X.CompareTo(cb.X);
        });

    private static int Row(Vector2 centre) => (int)MathF.Floor((RectTransform.CanvasHeight - centre.Y) / RowHeight);

    private static Vector2 Centre(Button b) => b.GameObject.RectTransform?.CanvasRect.Center ?? Vector2.Zero;

    private static bool ArrowsAllowed(Button b)
    {
        // The nearest canvas above the button decides.
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas.ArrowKeyNavigation;
        return true;
    }

    /// The buttons a click at their centre would press now.
    private void Collect()
    {
        candidates.Clear();
        var canvases = events.DrawOrder;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) CollectUnder(canvases[i].Transform);
        for (var i = candidates.Count - 1; i >= 0; i--)
            if (!IsReachable(candidates[i])) candidates.RemoveAt(i);
    }

    private void CollectUnder(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        if (t.GameObject.GetComponent<Button>() is { } b && !candidates.Contains(b)) candidates.Add(b);
        for (var i = 0; i < t.ChildCount; i++) CollectUnder(t.GetChild(i));
    }

    /// Alive, shown, interactable, its centre on the canvas, and the topmost thing under that centre is the
    /// button itself (or a part of it).
    public bool IsReachable(Button b)
    {
        if (!b.GameObject.IsAlive || !b.GameObject.ActiveInHierarchy || !b.IsInteractable) return false;
        if (b.GameObject.RectTransform is not { } rt) return false;
        var centre = rt.CanvasRect.Center;
        if (centre.X < 0f || centre.Y < 0f || centre.X > RectTransform.CanvasWidth || centre.Y > RectTransform.CanvasHeight) return false;
        var hit = events.Raycast(centre);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { } owner) return owner == b;
        }
        return false;
    }
}
