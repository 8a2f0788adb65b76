namespace Inkstep.Desktop.Render.Text;

/// A family with its fallbacks: the faces tried in order for each character, so one label can mix Latin,
/// CJK, Arabic, Hebrew and Thai.
public sealed class FontChain
{
    private readonly FontFace[] faces;
    private readonly Dictionary<int, int> faceOf = new();

    public FontChain(string name, FontFace[] faces)
    {
        if (faces.Length == 0) throw new ArgumentException("A font family needs at least one face.", nameof(faces));
        Name = name;
        this.faces = faces;
    }

    public string Name { get; }

    /// Shapes the chain's runs; null lays text out character by character.
    public TextShaper? Shaper { get; init; }

    public IReadOnlyList<FontFace> Faces => faces;

    /// The first face that has the character; the primary face (which draws U+FFFD) when none has.
    public FontFace FaceFor(int codepoint)
    {
        if (faceOf.TryGetValue(codepoint, out var i)) return faces[i];
        i = -1;
        for (var f = 0; f < faces.Length; f++)
            if (faces[f].Covers(codepoint)) { i = f; break; }
        faceOf[codepoint] = i < 0 ? 0 : i;
        return faces[i < 0 ? 0 : i];
    }

    /// True when some face of the chain has the character.
    public bool Covers(int codepoint)
    {
        foreach (var f in faces) if (f.Covers(codepoint)) return true;
        return false;
    }
}
