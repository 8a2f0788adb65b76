using System.Numerics;
using System.Runtime.InteropServices;

namespace Inkstep.Desktop.Render;

/// A quad as the batch would have been given it: its texture, whether it is drawn unblended, its colour, and its
/// four corners in window pixels with their texture coordinates (already on the texture, not the picture).
[StructLayout(LayoutKind.Sequential)]
internal struct RecordedQuad
{
    public uint Texture;
    public Rgba Color;
    // Whole words, not bools, so the struct has no padding: recordings are compared byte for byte.
    private uint unblended;
    private uint clipped;
    public bool Unblended { readonly get => unblended != 0; set => unblended = value ? 1u : 0u; }

    /// The quad is drawn only within the clip rectangle (window pixels) of the mask it is under.
    public bool Clipped { readonly get => clipped != 0; set => clipped = value ? 1u : 0u; }

    public int ClipX0, ClipY0, ClipX1, ClipY1;

    public readonly bool SameClip(in RecordedQuad other) =>
        clipped == other.clipped && (clipped == 0 || (ClipX0 == other.ClipX0 && ClipY0 == other.ClipY0 && ClipX1 == other.ClipX1 && ClipY1 == other.ClipY1));
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
}

/// Quads kept instead of drawn (see <see cref="QuadWriter.Record"/>), to be compared with another frame's and
/// drawn later. Its room grows when a frame writes more and is kept, so a steady frame allocates nothing.
internal sealed class QuadRecording
{
    private RecordedQuad[] quads = new RecordedQuad[64];

    public int Count { get; private set; }

    /// Quads of it were drawn before it ended (see <see cref="QuadWriter.Spill"/>).
    public bool Broken { get; set; }

    public ReadOnlySpan<RecordedQuad> Quads => quads.AsSpan(0, Count);

    /// Empties it for a new recording.
    public void Clear()
    {
        Count = 0;
        Broken = false;
    }

    public void Add(in RecordedQuad quad)
    {
        if (Count == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        quads[Count++] = quad;
    }

    /// Whether two recordings hold the very same quads, to the bit.
    public bool SameAs(QuadRecording other) => Count == other.Count && SamePrefix(other) == Count;

    /// How many quads, from the first, the two recordings have the very same, to the bit.
    public int SamePrefix(QuadRecording other)
    {
        var a = MemoryMarshal.AsBytes(Quads);
        var b = MemoryMarshal.AsBytes(other.Quads);
        var bytes = a.CommonPrefixLength(b);
        return bytes / Marshal.SizeOf<RecordedQuad>();
    }

    public void CopyFrom(QuadRecording other)
    {
        if (quads.Length < other.Count) quads = new RecordedQuad[other.quads.Length];
        other.Quads.CopyTo(quads);
        Count = other.Count;
    }

    /// The smallest rectangle of whole window pixels that holds every corner.
    public void Bounds(out int x0, out int y0, out int x1, out int y1) => Bounds(Quads, out x0, out y0, out x1, out y1);

    public static void Bounds(ReadOnlySpan<RecordedQuad> quads, out int x0, out int y0, out int x1, out int y1)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (ref readonly var q in quads)
        {
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3)));
        }
        x0 = (int)MathF.Floor(min.X); y0 = (int)MathF.Floor(min.Y);
        x1 = (int)MathF.Ceiling(max.X); y1 = (int)MathF.Ceiling(max.Y);
    }

    /// The largest quad drawn unblended that is an upright rectangle on whole pixels: what lies there is opaque
    /// whatever is drawn over it later. Empty (x0 == x1) when there is none.
    public void LargestOpaque(out int x0, out int y0, out int x1, out int y1) => LargestOpaque(Quads, out x0, out y0, out x1, out y1);

    public static void LargestOpaque(ReadOnlySpan<RecordedQuad> quads, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        var best = 0f;
        foreach (ref readonly var q in quads)
        {
            if (!q.Unblended) continue;
            var min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
            var max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
            if (!Upright(q) || min.X != MathF.Round(min.X) || min.Y != MathF.Round(min.Y)
                || max.X != MathF.Round(max.X) || max.Y != MathF.Round(max.Y)) continue;
            var area = (max.X - min.X) * (max.Y - min.Y);
            if (area <= best) continue;
            best = area;
            x0 = (int)min.X; y0 = (int)min.Y; x1 = (int)max.X; y1 = (int)max.Y;
        }
    }

    private static bool Upright(in RecordedQuad q) =>
        (q.P0.X == q.P1.X && q.P1.Y == q.P2.Y && q.P2.X == q.P3.X && q.P3.Y == q.P0.Y)
        || (q.P0.Y == q.P1.Y && q.P1.X == q.P2.X && q.P2.Y == q.P3.Y && q.P3.X == q.P0.X);
}
