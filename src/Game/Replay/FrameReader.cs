/*
 * Turns a run's recorded bytes back into one FrameInput per call, which ReplayWorld then steps the
 * engine with. Next takes a byte of flags, then the fields it announces in the order FrameWriter
 * put them down: time, pointer, keys, screen, extras. A field that is not announced keeps its
 * value in the state, so frames decode only in order from the first, starting from the run's own
 * RunStart. A false from Next is final, since position and state may then stand in the middle of a
 * frame.
 */
namespace EndlessDrive.Game.Replay;

/// <summary>
/// Reads frames back as <see cref="FrameWriter"/> wrote them. Every byte is judged: a flag nobody
/// writes, a key the game does not have, a number past the end or out of range is damage, and
/// <see cref="Next"/> says so instead of throwing.
/// </summary>
internal sealed class FrameReader
{
    private readonly byte[] data;
    private int at;
    private FrameCodec.State state;

    /// <summary>
    /// Keeps the array itself, not a copy. Position and state are the reader's own, so ReplayWorld
    /// can peek at the first frame through a second reader without moving its main one.
    /// </summary>
    public FrameReader(byte[] frames, RunStart start)
    {
        data = frames;
        state = FrameCodec.State.At(start);
    }

    public bool AtEnd => at >= data.Length;

    /// <summary>Decodes the next frame into <paramref name="frame"/>; false when the bytes are damaged.</summary>
    public bool Next(FrameInput frame)
    {
        if (at >= data.Length) return false;
        var flags = data[at++];
        if ((flags & FrameCodec.Unknown) != 0) return false;
        if ((flags & FrameCodec.TimeChanged) != 0 && !ReadDelta()) return false;
        if ((flags & FrameCodec.PointerMoved) != 0)
        {
            if (!ReadCoordinate(ref state.X, ref state.WholeX) || !ReadCoordinate(ref state.Y, ref state.WholeY)) return false;
        }
        if ((flags & FrameCodec.KeysChanged) != 0)
        {
            // C# takes a shift of a ulong by 64 as a shift by 0, which would refuse any pressed
            // key; hence the test only below 64 keys.
            if (!ReadVarint(out var keys) || (FrameCodec.KeyCount < 64 && keys >> FrameCodec.KeyCount != 0)) return false;
            state.Keys = keys;
        }
        if ((flags & FrameCodec.ScreenChanged) != 0)
        {
            if (!ReadVarint(out var w) || !ReadVarint(out var h) || w > 1 << 15 || h > 1 << 15) return false;
            state.Width = (int)w;
            state.Height = (int)h;
        }
        // Scroll, typed characters and the continue last one frame and are not in the state.
        // ReplayWorld passes the same frame object each time, so the previous frame's must go
        // before ReadExtra.
        var input = frame.Input;
        input.ScrollDelta = 0f;
        input.TypedChars.Clear();
        frame.ContinueGranted = false;
        if ((flags & FrameCodec.Extra) != 0 && !ReadExtra(frame)) return false;

        frame.RealDelta = state.Delta;
        input.PointerPosition = new Vector2(state.X, state.Y);
        input.PointerDown = (flags & FrameCodec.PointerDown) != 0;
        input.ScreenWidth = state.Width;
        input.ScreenHeight = state.Height;
        frame.Focused = (flags & FrameCodec.Focused) != 0;
        input.KeysDown.Clear();
        for (var k = 0; k < FrameCodec.KeyCount; k++)
            if ((state.Keys & (1UL << k)) != 0) input.KeysDown.Add((Key)k);
        return true;
    }

    /// <summary>
    /// A value of 1 announces a raw float; an even one holds a difference in ticks. After a step of
    /// 64 ticks, 12 means 3 more: 67/4096 s. A raw step leaves DeltaTicks alone, as the writer
    /// does, so the next difference counts from the last step on the grid.
    /// </summary>
    private bool ReadDelta()
    {
        if (!ReadVarint(out var v)) return false;
        if (v == 1)
        {
            if (!ReadFloat(out var d) || !(d >= 0f) || float.IsInfinity(d)) return false;
            state.Delta = d;
            return true;
        }
        if ((v & 1) != 0 || !UnZigZag(v >> 1, out var diff)) return false;
        var ticks = (long)state.DeltaTicks + diff;
        // The same ceiling of 64 s as in FrameClock.TicksOf.
        if (ticks < 0 || ticks > 64 * FrameClock.TicksPerSecond) return false;
        state.DeltaTicks = (int)ticks;
        state.Delta = state.DeltaTicks / (float)FrameClock.TicksPerSecond;
        return true;
    }

    private bool ReadCoordinate(ref float value, ref int whole)
    {
        if (!ReadVarint(out var v)) return false;
        if (v == 1)
        {
            if (!ReadFloat(out var f) || !float.IsFinite(f)) return false;
            value = f;
            return true;
        }
        if ((v & 1) != 0 || !UnZigZag(v >> 1, out var diff)) return false;
        var next = (long)whole + diff;
        // Below 2^24 a float holds every whole number exactly; WriteCoordinate keeps to the same
        // bound.
        if (Math.Abs(next) >= 1 << 24) return false;
        whole = (int)next;
        value = whole;
        return true;
    }

    private bool ReadExtra(FrameInput frame)
    {
        if (at >= data.Length) return false;
        var extra = data[at++];
        if ((extra & FrameCodec.ExtraUnknown) != 0 || extra == 0) return false;
        if ((extra & FrameCodec.ExtraScroll) != 0)
        {
            if (!ReadFloat(out var s) || !float.IsFinite(s)) return false;
            frame.Input.ScrollDelta = s;
        }
        if ((extra & FrameCodec.ExtraTyped) != 0)
        {
            if (!ReadVarint(out var count) || count == 0 || count > 64) return false;
            for (var i = 0UL; i < count; i++)
            {
                if (!ReadVarint(out var c) || c > char.MaxValue) return false;
                frame.Input.TypedChars.Add((char)c);
            }
        }
        frame.ContinueGranted = (extra & FrameCodec.ExtraContinue) != 0;
        return true;
    }

    /// <summary>
    /// Undoes the writer's ZigZag: 0, 1, 2, 3 become 0, -1, 1, -2.
    /// </summary>
    private static bool UnZigZag(ulong v, out int value)
    {
        value = 0;
        if (v > uint.MaxValue) return false;
        var u = (uint)v;
        value = (int)(u >> 1) ^ -(int)(u & 1);
        return true;
    }

    /// <summary>
    /// Seven bits a byte, lowest first, the high bit set while more follow: 0xAC 0x02 is 44 + 2 *
    /// 128 = 300. Ten bytes without a last one count as damage.
    /// </summary>
    private bool ReadVarint(out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= data.Length) return false;
            var b = data[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    private bool ReadFloat(out float value)
    {
        value = 0f;
        if (at + 4 > data.Length) return false;
        value = BitConverter.ToSingle(data, at);
        at += 4;
        return true;
    }
}
