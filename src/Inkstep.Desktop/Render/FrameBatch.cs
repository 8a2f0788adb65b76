using System.Runtime.InteropServices;
using Raylib_cs;

namespace Inkstep.Desktop.Render;

/// Raylib's vertex batch, given several buffers that take turns. A frame flushes the batch a few times (masks,
/// the switch between world and canvas); with one buffer each flush overwrites vertices the GPU may still be
/// drawing from, and a driver must wait for them (a software rasteriser finishes the whole picture so far).
/// With buffers in turn, nothing waits.
/// A buffer holds 1024 quads, twice what the wordiest screen draws in a whole frame (the consent window in
/// German, about 500); a frame that draws more goes on in the next buffer by itself, one draw call more. Each
/// buffer is kept twice over (the program's copy and the driver's), so their size is memory from the start:
/// 8 × 4096 quads were 11 MB of it.
internal sealed unsafe class FrameBatch : IDisposable
{
    public const int Buffers = 8;
    public const int QuadsPerBuffer = 1024;

    private RenderBatch* batch;

    public FrameBatch()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
    }

    /// Makes this the batch Raylib draws into (the caller flushes what the previous one holds first).
    public void Activate()
    {
        if (batch != null) Rlgl.SetRenderBatchActive(batch);
    }

    /// Hands Raylib its own batch back (drawing what this one holds first).
    public static void Deactivate() => Rlgl.SetRenderBatchActive(null);

    public void Dispose()
    {
        if (batch == null) return;
        Deactivate();
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
