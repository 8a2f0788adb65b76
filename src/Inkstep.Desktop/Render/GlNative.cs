/*
 * Binds OpenGL functions straight from the system library, each resolved by name at its first
 * call, so a missing one throws only then; LayerSamples catches that and paints without samples.
 * Calls act on the context current on the calling thread and go round Raylib's batch, so quads
 * still queued there are not yet drawn. Bindings changed here stay changed, which is why
 * LayerSamples sets them back to 0 after use.
 */
using System.Runtime.InteropServices;

namespace Inkstep.Desktop.Render;

/// The few OpenGL entry points the renderer calls itself, where Raylib has no call for them: a clear of every
/// buffer at once, texture storage and copies, framebuffers with the window's samples.
internal static unsafe class GlNative
{
    private const string Gl = "libGL.so.1";

    [DllImport(Gl, EntryPoint = "glClear")] public static extern void GlClear(uint mask);
    [DllImport(Gl, EntryPoint = "glClearColor")] public static extern void GlClearColor(float r, float g, float b, float a);
    [DllImport(Gl, EntryPoint = "glGetIntegerv")] public static extern void GlGetIntegerv(uint name, int* value);
    /// <summary>
    /// Returned as a raw pointer because the driver owns the text; marshalled as a string, the
    /// runtime would try to free it.
    /// </summary>
    [DllImport(Gl, EntryPoint = "glGetStringi")] public static extern byte* GlGetStringi(uint name, uint index);
    [DllImport(Gl, EntryPoint = "glGenTextures")] public static extern void GlGenTextures(int count, uint* textures);
    [DllImport(Gl, EntryPoint = "glDeleteTextures")] public static extern void GlDeleteTextures(int count, uint* textures);
    [DllImport(Gl, EntryPoint = "glBindTexture")] public static extern void GlBindTexture(uint target, uint texture);
    /// <summary>
    /// Takes the enum, not the index: unit 1 is 0x84C1 here, while the sampler uniform gets plain
    /// 1.
    /// </summary>
    [DllImport(Gl, EntryPoint = "glActiveTexture")] public static extern void GlActiveTexture(uint unit);
    [DllImport(Gl, EntryPoint = "glTexParameteri")] public static extern void GlTexParameteri(uint target, uint name, int value);

    /// <summary>
    /// Storage is immutable: another size needs a new texture.
    /// </summary>
    [DllImport(Gl, EntryPoint = "glTexStorage2D")]
    public static extern void GlTexStorage2D(uint target, int levels, uint internalFormat, int width, int height);

    [DllImport(Gl, EntryPoint = "glTexSubImage2D")]
    public static extern void GlTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels);

    /// <summary>
    /// fixedLocations is a byte because GLboolean is one byte, where a C# bool marshals as four by
    /// default.
    /// </summary>
    [DllImport(Gl, EntryPoint = "glTexImage2DMultisample")]
    public static extern void GlTexImage2DMultisample(uint target, int samples, uint format, int width, int height, byte fixedLocations);

    [DllImport(Gl, EntryPoint = "glCopyImageSubData")]
    public static extern void GlCopyImageSubData(uint source, uint sourceTarget, int sourceLevel, int sourceX, int sourceY, int sourceZ,
        uint destination, uint destinationTarget, int destinationLevel, int destinationX, int destinationY, int destinationZ,
        int width, int height, int depth);

    [DllImport(Gl, EntryPoint = "glGenFramebuffers")] public static extern void GlGenFramebuffers(int count, uint* ids);
    [DllImport(Gl, EntryPoint = "glDeleteFramebuffers")] public static extern void GlDeleteFramebuffers(int count, uint* ids);
    [DllImport(Gl, EntryPoint = "glBindFramebuffer")] public static extern void GlBindFramebuffer(uint target, uint id);

    [DllImport(Gl, EntryPoint = "glFramebufferTexture2D")]
    public static extern void GlFramebufferTexture2D(uint target, uint attachment, uint textureTarget, uint texture, int level);

    /// <summary>
    /// Anything but 0x8CD5 makes LayerSamples free the framebuffer and paint straight into
    /// pictures.
    /// </summary>
    [DllImport(Gl, EntryPoint = "glCheckFramebufferStatus")] public static extern uint GlCheckFramebufferStatus(uint target);
}
