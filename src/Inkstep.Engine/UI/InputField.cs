/*
 * Collects typed characters into Text while focused and shows them through a separate text
 * element. UiEvents calls Focus or Blur as presses land on or off a field, with the focus held in
 * both IsFocused and Engine.Ui.FocusedField. Update then applies typing, Backspace and Enter in
 * that order, so OnValueChanged comes before OnEndEdit.
 */
using Inkstep.Engine.Input;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
}

/// A one-line text field: a click focuses it, typed characters go in, Enter ends the edit.
[UpdateOrder(-100)]
public sealed class InputField : Behaviour
{
    public string Text { get; set; } = string.Empty;

    public string Placeholder { get; set; } = string.Empty;

    public int CharacterLimit { get; set; } = 32;

    public InputContentType ContentType { get; set; }

    /// The text element that shows the field's text.
    public Text? TextComponent { get; set; }

    public bool IsFocused { get; internal set; }

    public event Action<string>? OnValueChanged;

    public event Action<string>? OnEndEdit;

    public void Focus()
    {
        if (Engine.Ui.FocusedField is { } other && other != this) other.IsFocused = false;
        IsFocused = true;
        Engine.Ui.FocusedField = this;
    }

    public void Blur()
    {
        if (!IsFocused) return;
        // Focus is dropped before OnEndEdit is raised, so a handler that calls Focus again keeps
        // it.
        IsFocused = false;
        if (Engine.Ui.FocusedField == this) Engine.Ui.FocusedField = null;
        try { OnEndEdit?.Invoke(Text); }
        catch (Exception e) { Logging.Log.Exception(e, Objects.ObjectPath.Of(this, "OnEndEdit")); }
    }

    protected override void Update()
    {
        if (TextComponent is not null) TextComponent.Value = Text.Length == 0 && !IsFocused ? Placeholder : Text;
        if (!IsFocused) return;
        var input = Engine.Input;
        var changed = false;
        foreach (var c in input.TypedText)
        {
            // The limit holds for typing only; Text set from code may be longer.
            if (char.IsControl(c) || Text.Length >= CharacterLimit) continue;
            // A minus counts only as the first character: typing "-5-" leaves "-5". A lone "-" can
            // remain, so parse Text with care.
            if (ContentType == InputContentType.IntegerNumber && !(char.IsAsciiDigit(c) || (c == '-' && Text.Length == 0))) continue;
            Text += c;
            changed = true;
        }
        if (input.GetKeyDown(Key.Backspace) && Text.Length > 0)
        {
            Text = Text[..^1];
            changed = true;
        }
        if (changed)
        {
            try { OnValueChanged?.Invoke(Text); }
            catch (Exception e) { Logging.Log.Exception(e, Objects.ObjectPath.Of(this, "OnValueChanged")); }
        }
        if (input.GetKeyDown(Key.Enter)) Blur();
    }
}
