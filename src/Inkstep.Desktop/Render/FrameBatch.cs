using System.Runtime.InteropServices;
using Raylib_cs;

namespace Inkstep.Desktop.Render;

/// Raylib's vertex batch, given several buffers that take turns. A frame flushes the batch a few times (masks,
/// the switch between world and canvas); with one buffer each flush overwrites vertices the GPU may still be
/// drawing from, and a driver must wait for them (a software rasteriser finishes the whole picture so far).
/// With buffers in turn, nothing waits.
internal sealed unsafe class FrameBatch : IDisposable
{
    public const int Buffers = 8;
    public const int QuadsPerBuffer = 4096;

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
