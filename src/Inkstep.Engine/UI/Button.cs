using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

/// A clickable element: a press that starts and ends on it, while it is interactable, calls its listeners.
public sealed class Button : Component
{
    public ClickEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// The graphic tinted by the button's state; the object's own image when unset.
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f);

    public Color DisabledTint { get; set; } = new(0.65f, 0.65f, 0.65f, 0.75f);

    /// Pressed and the pointer still on it (the renderer shows the pressed look).
    public bool IsPressed { get; internal set; }

    /// Chosen by keyboard navigation.
    public bool IsSelected { get; internal set; }

    /// Interactable, and no enclosing canvas group switches clicks off.
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    public Color CurrentTint => !IsInteractable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// Presses the button as a click would (keyboard, tests).
    public void Press()
    {
        if (IsInteractable && GameObject.ActiveInHierarchy) Click();
    }

    /// A click: the UI's click sound, then the listeners.
    internal void Click()
    {
        if (Engine.Ui.ClickSound is { } sound) Engine.Audio.PlayOneShot(sound);
        OnClick.Invoke(this);
    }
}
