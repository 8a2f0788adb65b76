using System.Text.Json;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;

namespace Inkstep.Desktop.Render.Text;

/// The bundled faces listed in assets/fonts/fonts.json and the families built from them. A family is "Sans"
/// or "Sans Bold"; every other face follows as a fallback for the scripts the first one lacks.
public sealed class FontLibrary
{
    public const string IndexPath = "fonts/fonts.json";
    public const string DefaultFamily = "Sans";

    private readonly FontFace[] faces;
    private readonly FontChain regular;
    private readonly FontChain bold;
    private readonly Dictionary<string, bool> familyIsBold = new(StringComparer.Ordinal);

    private FontLibrary(FontFace[] faces, float capHeightEm)
    {
        this.faces = faces;
        CapHeightEm = capHeightEm;
        var regularFaces = faces.Where(f => !f.Bold).ToArray();
        if (regularFaces.Length == 0) regularFaces = faces;
        Shaper = new TextShaper(this);
        regular = new FontChain(DefaultFamily, regularFaces) { Shaper = Shaper };
        bold = new FontChain(DefaultFamily + " Bold", faces.Where(f => f.Bold).Concat(regularFaces).ToArray()) { Shaper = Shaper };
    }

    public IReadOnlyList<FontFace> Faces => faces;

    /// The HarfBuzz shaper of these faces.
    public TextShaper Shaper { get; }

    /// Height of a Latin capital in ems, for centring lines on what the eye sees.
    public float CapHeightEm { get; }

    public FontFace this[int index] => faces[index];

    public static FontLibrary Load(AssetStore assets)
    {
        using var doc = JsonDocument.Parse(assets.ReadText(IndexPath));
        var root = doc.RootElement;
        var reference = root.GetProperty("reference");
        var unitsPerEm = reference.GetProperty("unitsPerEm").GetSingle();
        var sizePerEm = reference.GetProperty("sizeUnits").GetSingle() / unitsPerEm;
        var capHeightEm = reference.GetProperty("capHeight").GetSingle() / unitsPerEm;
        var list = new List<FontFace>();
        foreach (var face in root.GetProperty("faces").EnumerateArray())
        {
            var file = face.GetProperty("file").GetString() ?? throw new AssetException(IndexPath, "a face has no file");
            var path = "fonts/" + file;
            var data = assets.ReadBytes(path);
            var metrics = TrueTypeFile.Read(data, path);
            var isBold = face.TryGetProperty("weight", out var w) && w.GetString() == "bold";
            var scale = face.TryGetProperty("capHeightScale", out var s) ? s.GetSingle() : 1f;
            var id = face.TryGetProperty("id", out var i) ? i.GetString() ?? file : file;
            list.Add(new FontFace(list.Count, id, file, isBold, scale, sizePerEm, metrics, data));
        }
        if (list.Count == 0) throw new AssetException(IndexPath, "no faces are listed");
        return new FontLibrary(list.ToArray(), capHeightEm);
    }

    /// The chain for a text's font family and bold flag ("Sans", "Sans Bold"; an unknown family falls back to
    /// Sans with one warning). Each family name is looked at once, so the frame path only does a lookup.
    public FontChain Chain(string? family, bool isBold)
    {
        family ??= DefaultFamily;
        if (!familyIsBold.TryGetValue(family, out var familyBold))
        {
            var name = family;
            if (name.EndsWith(" Bold", StringComparison.OrdinalIgnoreCase))
            {
                familyBold = true;
                name = name[..^5];
            }
            if (!string.Equals(name, DefaultFamily, StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Font family '{family}' is not bundled; drawing it with {DefaultFamily}.");
            familyIsBold[family] = familyBold;
        }
        return isBold || familyBold ? bold : regular;
    }
}
