/*
 * Holds the data that the pens' JSON is deserialised into: a pen entry carries an array of model
 * parts, and neither type has logic of its own. PenCatalog.Load checks the number of entries and
 * each index, while the other values arrive as written. Setters are init-only but array elements
 * stay writable, and the catalogue hands out the same entry objects each time, so a changed
 * element shows up for other readers too.
 */
using System.Text.Json.Serialization;

namespace Inkstep.Game.Art;

/// One pen of the catalogue assets/art/pens/pens.json.
public sealed class PenEntry
{
    /// <summary>
    /// Must equal the entry's position in the JSON array, counted from 0, or loading the whole
    /// catalogue fails.
    /// </summary>
    [JsonPropertyName("index")] public int Index { get; init; }
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    [JsonPropertyName("tier")] public string Tier { get; init; } = "gem";
    [JsonPropertyName("style")] public string Style { get; init; } = "sprite";
    [JsonPropertyName("picture")] public string Picture { get; init; } = "";
    /// <summary>
    /// May be null, as may Dot, ChainLink and GelColors, so test before use.
    /// </summary>
    [JsonPropertyName("stroke")] public string? Stroke { get; init; }
    [JsonPropertyName("dot")] public string? Dot { get; init; }
    [JsonPropertyName("chainLink")] public string? ChainLink { get; init; }
    [JsonPropertyName("gelColors")] public string[]? GelColors { get; init; }
    [JsonPropertyName("gelSpotSize")] public float GelSpotSize { get; init; }
    [JsonPropertyName("gelPatternSize")] public float GelPatternSize { get; init; }
    [JsonPropertyName("drawingEffect")] public bool DrawingEffect { get; init; } = true;
    [JsonPropertyName("effect")] public string Effect { get; init; } = "splash";
    [JsonPropertyName("description")] public string Description { get; init; } = "";
    [JsonPropertyName("model")] public ModelPart[] Model { get; init; } = [];
}

/// One primitive of a pen's 3D model (centred primitives; see the mesh conventions).
public sealed class ModelPart
{
    [JsonPropertyName("shape")] public string Shape { get; init; } = "cylinder";
    [JsonPropertyName("size")] public float[] Size { get; init; } = [0.1f, 1f, 0f];
    [JsonPropertyName("position")] public float[] Position { get; init; } = [0f, 0f, 0f];
    [JsonPropertyName("rotation")] public float[] Rotation { get; init; } = [0f, 0f, 0f];
    /// <summary>
    /// May be null, unlike the part's other arrays as declared, so test it before indexing.
    /// </summary>
    [JsonPropertyName("scale")] public float[]? Scale { get; init; }
    [JsonPropertyName("color")] public string Color { get; init; } = "#FFFFFF";
    [JsonPropertyName("metallic")] public bool Metallic { get; init; }
}
