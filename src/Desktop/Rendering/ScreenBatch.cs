using System.Runtime.InteropServices;
using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// The drawing library's batch of flat screen drawing (the sky, the streaks, the screen controls and
/// text), owned here so that the draw calls it sends can be counted: the library sends one draw call
/// per run of shapes that share a texture, when the batch is flushed. The frame flushes it through
/// <see cref="Flush"/> before every point where the library would flush it on its own (3D mode,
/// clipping, the swap), so every flat draw call of a frame is counted.
/// </summary>
internal sealed unsafe class ScreenBatch : IDisposable
{
    private const int Buffers = 4, QuadsPerBuffer = 8192;
    private RenderBatch* batch;

    public ScreenBatch()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(batch);
        Current = this;
    }

    /// <summary>The batch in use, if the game made one.</summary>
    public static ScreenBatch? Current { get; private set; }

    /// <summary>Flat draw calls sent since the count was last cleared.</summary>
    public int DrawCalls { get; set; }

    /// <summary>Sends what the batch holds, counting a draw call for every run of one texture.</summary>
    public void Flush()
    {
        if (batch == null) return;
        for (var i = 0; i < batch->DrawCounter; i++)
            if (batch->Draws[i].VertexCount > 0) DrawCalls++;
        Rlgl.DrawRenderBatch(batch);
    }

    /// <summary>Flushes the batch in use when there is one of ours, else lets the library flush its own.</summary>
    public static void FlushCurrent()
    {
        if (Current != null) Current.Flush();
        else Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (batch == null) return;
        if (Current == this) Current = null;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
