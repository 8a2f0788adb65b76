using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;

namespace Inkstep.Engine.Rendering;

/// The look of a mesh. Each copy of an object gets its own material, so recolouring one piece leaves the
/// others alone.
public sealed class Material : IDeepCopy
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Sprite? Texture { get; set; }

    /// Shiny, metal-like lighting.
    public bool Metallic { get; set; }

    /// Drawn without lighting, as is.
    public bool Unlit { get; set; }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;

    public void SetColor(string property, Color value) => colors[property] = value;

    public bool HasProperty(string property) => colors.ContainsKey(property);

    public Material Copy()
    {
        var m = new Material { Texture = Texture, Metallic = Metallic, Unlit = Unlit };
        foreach (var (k, v) in colors) m.colors[k] = v;
        return m;
    }

    object IDeepCopy.DeepCopy(Func<object?, object?> remap) => Copy();
}
