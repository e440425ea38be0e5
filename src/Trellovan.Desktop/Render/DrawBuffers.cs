using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trellovan.Desktop.Render;

/// <summary>
/// Raylib's immediate-mode batch (the sky, lines, particles, the UI) with a ring of vertex buffers in place of
/// its one: each time the batch is drawn it moves on to the next buffer. With one buffer, filling it again
/// while a draw from it is still queued makes a software rasteriser finish everything first, and the frame
/// waits on itself (at the sky, then again when the UI goes up).
/// </summary>
sealed unsafe class DrawBuffers : IDisposable
{
    // The UI, the particles and the sky each fit one buffer; a frame draws the batch fewer times than this (more
    // quads than a buffer holds only draw it one more time).
    const int Buffers = 8, QuadsPerBuffer = 1024;
    RenderBatch* batch;

    public DrawBuffers()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(batch);
    }

    public void Dispose()
    {
        if (batch == null) return;
        // Back to Raylib's own batch (drawing what is left in this one first), then let this one go.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
