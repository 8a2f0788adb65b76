namespace Inkstep.Desktop.Render;

/// The part of a picture that covers what lies under it completely: a rectangle of fully opaque pixels, found
/// when the picture is loaded. What is drawn through that rectangle needs no blending, and a software
/// rasteriser writes unblended pixels many times faster than blended ones.
/// Texture coordinates run from the picture's top left: U0, V0 the top left corner, U1, V1 the bottom right.
internal readonly record struct OpaqueArea(float U0, float V0, float U1, float V1)
{
    /// Pixels kept away from the opaque rectangle's edge: filtering (also from the next smaller mipmap) mixes in
    /// neighbouring pixels, and a see-through neighbour must never reach a pixel drawn without blending.
    public const int Margin = 4;

    /// Pictures whose opaque part is smaller than this share of the whole are not worth the extra pieces.
    public const float MinShare = 0.2f;

    /// Finds the opaque rectangle of an RGBA picture (4 bytes a pixel, alpha last, rows from the top); null when
    /// there is none worth having. The rectangle shrinks from the picture's edges until all four of its edges
    /// are opaque, and counts only when everything inside it is opaque too (a picture with holes has none).
    public static OpaqueArea? Find(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 2 * Margin || height <= 2 * Margin || rgba.Length < width * height * 4) return null;
        int left = 0, top = 0, right = width - 1, bottom = height - 1;
        var moved = true;
        while (moved)
        {
            moved = false;
            if (!RowOpaque(rgba, width, top, left, right)) { top++; moved = true; }
            if (top > bottom) return null;
            if (!RowOpaque(rgba, width, bottom, left, right)) { bottom--; moved = true; }
            if (top > bottom) return null;
            if (!ColumnOpaque(rgba, width, left, top, bottom)) { left++; moved = true; }
            if (left > right) return null;
            if (!ColumnOpaque(rgba, width, right, top, bottom)) { right--; moved = true; }
            if (left > right) return null;
        }
        for (var y = top + 1; y < bottom; y++)
            if (!RowOpaque(rgba, width, y, left, right)) return null;

        left += Margin;
        top += Margin;
        right -= Margin;
        bottom -= Margin;
        if (left > right || top > bottom) return null;
        var share = (right - left + 1) * (float)(bottom - top + 1) / (width * (float)height);
        if (share < MinShare) return null;
        return new OpaqueArea(left / (float)width, top / (float)height, (right + 1) / (float)width, (bottom + 1) / (float)height);
    }

    /// The same for pixels rowBytes apart.
    public static unsafe OpaqueArea? Find(byte* rgba, int width, int height, int rowBytes)
    {
        if (rowBytes == width * 4) return Find(new ReadOnlySpan<byte>(rgba, width * height * 4), width, height);
        var tight = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            new ReadOnlySpan<byte>(rgba + (long)y * rowBytes, width * 4).CopyTo(tight.AsSpan(y * width * 4));
        return Find(tight, width, height);
    }

    /// Where the opaque rectangle lands when the whole picture fills (x0, y0)–(x1, y1), y up (the picture's top
    /// at y1): (left, bottom, right, top).
    public System.Numerics.Vector4 Middle(float x0, float y0, float x1, float y1)
    {
        float w = x1 - x0, h = y1 - y0;
        return new System.Numerics.Vector4(x0 + U0 * w, y1 - V1 * h, x0 + U1 * w, y1 - V0 * h);
    }

    /// Whether a texture rectangle (u from left to right, v from top to bottom, in either order) lies inside.
    public bool Holds(float u0, float v0, float u1, float v1) =>
        MathF.Min(u0, u1) >= U0 && MathF.Max(u0, u1) <= U1 && MathF.Min(v0, v1) >= V0 && MathF.Max(v0, v1) <= V1;

    private static bool RowOpaque(ReadOnlySpan<byte> rgba, int width, int y, int x0, int x1)
    {
        var row = y * width * 4;
        for (var x = x0; x <= x1; x++)
            if (rgba[row + x * 4 + 3] != 255) return false;
        return true;
    }

    private static bool ColumnOpaque(ReadOnlySpan<byte> rgba, int width, int x, int y0, int y1)
    {
        for (var y = y0; y <= y1; y++)
            if (rgba[(y * width + x) * 4 + 3] != 255) return false;
        return true;
    }
}
