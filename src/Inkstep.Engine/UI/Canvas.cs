using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

/// The root of a UI tree, laid out on the 1080 × 1920 reference canvas and scaled to the screen.
/// Canvases with a higher sorting order draw on top and get clicks first.
public sealed class Canvas : Behaviour
{
    public int SortingOrder { get; set; }

    /// The arrow keys move the keyboard focus between this canvas's buttons; off where they mean something
    /// else (the puzzle's swipes). Tab always moves it.
    public bool ArrowKeyNavigation { get; set; } = true;

    internal int LastSortingOrder;

    /// A canvas at the top of its tree covers the whole reference canvas.
    internal override void OnAttached()
    {
        if (GameObject.RectTransform is { Parent: null } rt) rt.Stretch();
    }

    protected override void OnEnable() => Engine.Ui.Canvases.Add(this);

    protected override void OnDisable() => Engine.Ui.Canvases.Remove(this);
}
