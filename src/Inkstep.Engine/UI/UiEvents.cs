using System.Numerics;
using Inkstep.Engine.Audio;
using Inkstep.Engine.Input;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

/// Routes the pointer to the topmost UI element under it: presses, clicks, drags and text-field focus.
/// Runs once per frame before Update, so headless scripts and the player bot click exactly as a player does.
public sealed class UiEvents
{
    /// Canvas units a press must travel before it becomes a drag.
    public const float DragThreshold = 12f;

    private readonly GameEngine engine;
    private readonly CanvasList canvases = new();
    private GameObject? pressedObject;
    private Button? pressedButton;
    private IDragHandler? dragHandler;
    private bool dragging;
    // A press beside the game's picture that a drag handler at the picture's edge took (see PointerDown).
    private bool pressedBeside;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    internal UiEvents(GameEngine engine)
    {
        this.engine = engine;
        Navigation = new UiNavigation(engine, this);
    }

    /// Keyboard navigation of the buttons (Tab, the arrows, Enter).
    public UiNavigation Navigation { get; }

    internal CanvasList Canvases => canvases;

    /// Canvases in drawing order: lowest sorting order first.
    public IReadOnlyList<Canvas> DrawOrder => canvases.Sorted;

    public InputField? FocusedField { get; internal set; }

    /// Played by every button click (pointer, keyboard or gamepad); none when unset.
    public AudioClip? ClickSound { get; set; }

    /// The element the current press started on, if any.
    public GameObject? PressedObject => pressedObject;

    /// True while a press that started on a UI element is held.
    public bool PressStartedOnUi => pressedObject is not null;

    public bool IsPointerOverUi => Raycast(engine.Screen.ScreenToCanvas(engine.Input.PointerPosition)) is not null;

    public bool IsPointerOver(RectTransform rect) =>
        rect.GameObject.ActiveInHierarchy && rect.ContainsCanvasPoint(engine.Screen.ScreenToCanvas(engine.Input.PointerPosition));

    internal void Route()
    {
        var input = engine.Input;
        Navigation.Update();
        var canvasPos = engine.Screen.ScreenToCanvas(input.PointerPosition);

        // Every press and release of the frame in turn, each where it happened: two clicks inside one frame are
        // two clicks.
        var events = input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Button != 0 || !e.IsPointer) continue;
            var at = engine.Screen.ScreenToCanvas(e.Position);
            if (e.Kind == InputEventKind.PointerDown) PointerDown(at);
            else PointerUp(at);
            lastPosition = at;
        }

        if ((pressedObject is not null || pressedBeside) && input.GetPointerButton(0)) Follow(canvasPos);
        lastPosition = canvasPos;
    }

    /// The held press moves to a point: a drag begins or goes on, the pressed button shows whether it is under it.
    private void Follow(Vector2 canvasPos)
    {
        if (!dragging && dragHandler is not null && Vector2.Distance(canvasPos, pressPosition) >= DragThreshold)
        {
            dragging = true;
            Call(dragHandler, canvasPos, static (h, p) => h.OnBeginDrag(p), "OnBeginDrag");
        }
        if (dragging && canvasPos != lastPosition && dragHandler is not null)
        {
            try { dragHandler.OnDrag(canvasPos, canvasPos - lastPosition); }
            catch (Exception e) { Logging.Log.Exception(e, ObjectPath.Of(dragHandler as Component, "OnDrag")); }
        }
        if (pressedButton is not null) pressedButton.IsPressed = ButtonUnder(canvasPos) == pressedButton;
    }

    private void PointerDown(Vector2 canvasPos)
    {
        var target = Raycast(canvasPos);
        pressedObject = target;
        pressPosition = canvasPos;
        lastPosition = canvasPos;
        dragging = false;
        pressedButton = null;
        dragHandler = null;
        pressedBeside = false;
        var field = target is null ? null : FindUp<InputField>(target);
        if (field is null) FocusedField?.Blur();
        else field.Focus();
        if (target is null)
        {
            // NOTE: a press in the bars beside the picture (a window wider or taller than 9:16) belongs to what
            // lies at the nearest point of the picture's edge, for dragging only: a page strip or a list follows
            // a finger that starts there, but no button is pressed and no field focused from outside the picture,
            // and the press does not count as one on the UI.
            if (!OnCanvas(canvasPos) && Raycast(NearestOnCanvas(canvasPos)) is { } edge && FindUp<IDragHandler>(edge) is { } beside)
            {
                pressedBeside = true;
                dragHandler = beside;
                Call(beside as IPointerDownHandler, canvasPos, static (h, p) => h.OnPointerDown(p), "OnPointerDown");
            }
            return;
        }
        pressedButton = FindButton(target);
        if (pressedButton is not null) pressedButton.IsPressed = true;
        dragHandler = FindUp<IDragHandler>(target);
        Call(FindUp<IPointerDownHandler>(target), canvasPos, static (h, p) => h.OnPointerDown(p), "OnPointerDown");
    }

    private void PointerUp(Vector2 canvasPos)
    {
        var pressed = pressedObject;
        pressedObject = null;
        if (pressed is null)
        {
            if (pressedBeside && dragging) Call(dragHandler, canvasPos, static (h, p) => h.OnEndDrag(p), "OnEndDrag");
            pressedBeside = false;
            dragging = false;
            dragHandler = null;
            return;
        }
        if (pressed.IsAlive) Call(FindUp<IPointerUpHandler>(pressed), canvasPos, static (h, p) => h.OnPointerUp(p), "OnPointerUp");
        if (dragging) Call(dragHandler, canvasPos, static (h, p) => h.OnEndDrag(p), "OnEndDrag");
        var button = pressedButton;
        pressedButton = null;
        if (button is not null) button.IsPressed = false;
        var releasedOn = Raycast(canvasPos);
        if (!dragging && button is not null && releasedOn is not null && FindButton(releasedOn) == button && button.IsInteractable)
            button.Click();
        else if (!dragging && releasedOn is not null && releasedOn == pressed)
            Call(FindUp<IPointerClickHandler>(pressed), canvasPos, static (h, p) => h.OnPointerClick(p), "OnPointerClick");
        dragging = false;
        dragHandler = null;
    }

    // Every handler the pointer reaches is called through here: one that throws is logged with its object's
    // path, and the pointer goes on working.
    private static void Call<T>(T? handler, Vector2 at, Action<T, Vector2> call, string what) where T : class
    {
        if (handler is null) return;
        try { call(handler, at); }
        catch (Exception e) { Logging.Log.Exception(e, ObjectPath.Of(handler as Component, what)); }
    }

    private static bool OnCanvas(Vector2 p) => p.X >= 0f && p.X <= RectTransform.CanvasWidth && p.Y >= 0f && p.Y <= RectTransform.CanvasHeight;

    // A unit inside the edge, so an element that ends exactly at the edge (give or take rounding) is found.
    private static Vector2 NearestOnCanvas(Vector2 p) =>
        new(Math.Clamp(p.X, 1f, RectTransform.CanvasWidth - 1f), Math.Clamp(p.Y, 1f, RectTransform.CanvasHeight - 1f));

    private Button? ButtonUnder(Vector2 canvasPos) => Raycast(canvasPos) is { } hit ? FindButton(hit) : null;

    private static Button? FindButton(GameObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { } b) return b;
        return null;
    }

    private static T? FindUp<T>(GameObject target) where T : class
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            // By index: a foreach over the read-only list boxes its enumerator on every press and release.
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T found && !(components[i] is Behaviour b && !b.Enabled)) return found;
        }
        return null;
    }

    /// The topmost element under a canvas point that catches clicks, or null. Nothing is hit outside the
    /// canvas: what a canvas holds beyond its edges (the next page of a strip) is not drawn there.
    public GameObject? Raycast(Vector2 canvasPos)
    {
        if (!OnCanvas(canvasPos)) return null;
        var sorted = canvases.Sorted;
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            var c = sorted[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = HitTest(c.Transform, canvasPos);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? HitTest(Transform t, Vector2 canvasPos)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return null;
        if (go.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return null;
        if (go.GetComponent<Mask>() is { Enabled: true } && go.RectTransform is { } mr && !mr.ContainsCanvasPoint(canvasPos)) return null;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTest(t.GetChild(i), canvasPos);
            if (hit is not null) return hit;
        }
        if (go.GetComponent<Graphic>() is { Enabled: true, RaycastTarget: true } && go.RectTransform is { } rt && rt.ContainsCanvasPoint(canvasPos))
            return go;
        return null;
    }

    /// The canvases, kept sorted by sorting order (stable: later ones on top among equals).
    internal sealed class CanvasList
    {
        private readonly List<Canvas> items = new(4);
        private readonly List<Canvas> sorted = new(4);
        private bool dirty;

        public void Add(Canvas c) { items.Add(c); dirty = true; }

        public void Remove(Canvas c) { items.Remove(c); dirty = true; }

        public List<Canvas> Sorted
        {
            get
            {
                foreach (var c in items)
                    if (!dirty && c.SortingOrder != c.LastSortingOrder) dirty = true;
                if (!dirty) return sorted;
                sorted.Clear();
                sorted.AddRange(items);
                // Insertion sort: stable and allocation-free for the handful of canvases a scene has.
                for (var i = 1; i < sorted.Count; i++)
                {
                    var x = sorted[i];
                    var j = i - 1;
                    while (j >= 0 && sorted[j].SortingOrder > x.SortingOrder) { sorted[j + 1] = sorted[j]; j--; }
                    sorted[j + 1] = x;
                }
                foreach (var c in sorted) c.LastSortingOrder = c.SortingOrder;
                dirty = false;
                return sorted;
            }
        }
    }
}
