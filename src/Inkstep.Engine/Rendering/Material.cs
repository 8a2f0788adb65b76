using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Rendering;

/// The look of a mesh. Each copy of an object gets its own material, so recolouring one piece leaves the
/// others alone.
public sealed class Material : IDeepCopy
{
    // "_Color" is kept in a field: almost every material has only that one, and copies stay small.
    private Color mainColor = Color.White;
    private bool hasMainColor;
    private Dictionary<string, Color>? colors;

    public Color Color
    {
        get => mainColor;
        set => SetColor("_Color", value);
    }

    public Sprite? Texture { get; set; }

    /// Shiny, metal-like lighting.
    public bool Metallic { get; set; }

    /// Drawn without lighting, as is.
    public bool Unlit { get; set; }

    public Color GetColor(string property)
    {
        if (property == "_Color") return mainColor;
        return colors is not null && colors.TryGetValue(property, out var c) ? c : Color.White;
    }

    public void SetColor(string property, Color value)
    {
        if (property == "_Color")
        {
            mainColor = value;
            hasMainColor = true;
            return;
        }
        (colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[property] = value;
    }

    public Material Copy()
    {
        var m = new Material { Texture = Texture, Metallic = Metallic, Unlit = Unlit, mainColor = mainColor, hasMainColor = hasMainColor };
        if (colors is not null) m.colors = new Dictionary<string, Color>(colors, StringComparer.Ordinal);
        return m;
    }

    object IDeepCopy.DeepCopy(Func<object?, object?> remap) => Copy();
}
