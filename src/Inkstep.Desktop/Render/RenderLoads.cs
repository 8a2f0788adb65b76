namespace Inkstep.Desktop.Render;

/// How many times the renderer has loaded something new: a texture rasterised or read, a glyph rasterised, a
/// mesh built, a text seen for the first time. A frame that loads something allocates by nature (the picture's pixels, the glyph's bitmap);
/// every other frame should allocate nothing, which is what the render benchmark checks.
internal static class RenderLoads
{
    public static long Count { get; private set; }

    public static void Add() => Count++;
}

/// Draw calls made so far: each change of texture in the quad batch and each mesh is one. A software rasteriser
/// pays for every draw call on the program's own thread, whatever its size.
internal static class DrawCalls
{
    public static long Count { get; private set; }

    public static void Add() => Count++;
}
