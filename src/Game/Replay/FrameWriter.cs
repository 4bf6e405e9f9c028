/*
 * Packs each frame of a run into as few bytes as its changes allow, in the layout FrameReader
 * takes apart. Begin sets the state from the run's start, then each Write compares the input with
 * that state, appends what differs and updates the state to what the reader will hold. The order
 * of the fields and every update of the state must match the reader's; a mismatch would shift all
 * later frames.
 */
namespace EndlessDrive.Game.Replay;

/// <summary>Writes frames into a buffer it owns; grows it rarely (doubling) and allocates nothing else.</summary>
internal sealed class FrameWriter
{
    private byte[] buffer;
    private FrameCodec.State state;

    public FrameWriter(int capacity) => buffer = new byte[capacity];

    public int Length { get; private set; }
    public int Frames { get; private set; }

    /// <summary>
    /// Keeps the buffer for the next run and only starts over in it, so ToArray has to be called
    /// before this.
    /// </summary>
    public void Begin(RunStart start)
    {
        Length = 0;
        Frames = 0;
        state = FrameCodec.State.At(start);
    }

    /// <summary>The frames written since <see cref="Begin"/>, as a new array.</summary>
    public byte[] ToArray() => buffer.AsSpan(0, Length).ToArray();

    /// <param name="pointerWithheld">the pointer's presses went to something outside the run (an ad over the game): written as up.</param>
    public void Write(float delta, InputFrame input, bool focused, bool continueGranted, bool pointerWithheld = false)
    {
        // Room for the longest frame, made once because the writes below do not check. The fixed
        // fields fit in 64 bytes even with raw floats and a ten-byte key mask; a typed character
        // takes at most 3.
        Ensure(64 + input.TypedChars.Count * 3);
        // Holds the place of the flags, which are known only once all fields have been compared.
        var flagsAt = Length++;
        byte flags = 0;
        if (BitConverter.SingleToInt32Bits(delta) != BitConverter.SingleToInt32Bits(state.Delta))
        {
            flags |= FrameCodec.TimeChanged;
            var ticks = FrameClock.TicksOf(delta);
            if (ticks >= 0)
            {
                WriteVarint(ZigZag(ticks - state.DeltaTicks) << 1);
                state.DeltaTicks = ticks;
            }
            else
            {
                // DeltaTicks stays at the last step on the grid, which the next difference is
                // counted from.
                WriteVarint(1);
                WriteFloat(delta);
            }
            state.Delta = delta;
        }
        var p = input.PointerPosition;
        if (BitConverter.SingleToInt32Bits(p.X) != BitConverter.SingleToInt32Bits(state.X) ||
            BitConverter.SingleToInt32Bits(p.Y) != BitConverter.SingleToInt32Bits(state.Y))
        {
            flags |= FrameCodec.PointerMoved;
            // Both coordinates go out even when one moved; a whole one that stayed put costs a
            // single zero byte.
            WriteCoordinate(p.X, ref state.WholeX);
            WriteCoordinate(p.Y, ref state.WholeY);
            state.X = p.X;
            state.Y = p.Y;
        }
        // Pointer and focus are written as they are, not as changes, so their bits are set anew in
        // each frame.
        if (input.PointerDown && !pointerWithheld) flags |= FrameCodec.PointerDown;
        var keys = FrameCodec.KeyMask(input.KeysDown);
        if (keys != state.Keys)
        {
            flags |= FrameCodec.KeysChanged;
            WriteVarint(keys);
            state.Keys = keys;
        }
        if (focused) flags |= FrameCodec.Focused;
        if (input.ScreenWidth != state.Width || input.ScreenHeight != state.Height)
        {
            flags |= FrameCodec.ScreenChanged;
            // Without the clamp a size of -1 would turn into 4294967295 in the cast.
            WriteVarint((uint)Math.Max(0, input.ScreenWidth));
            WriteVarint((uint)Math.Max(0, input.ScreenHeight));
            state.Width = Math.Max(0, input.ScreenWidth);
            state.Height = Math.Max(0, input.ScreenHeight);
        }
        byte extra = 0;
        if (input.ScrollDelta != 0f) extra |= FrameCodec.ExtraScroll;
        if (input.TypedChars.Count > 0) extra |= FrameCodec.ExtraTyped;
        if (continueGranted) extra |= FrameCodec.ExtraContinue;
        if (extra != 0)
        {
            flags |= FrameCodec.Extra;
            // The continue is only a bit here; scroll and characters follow in the order ReadExtra
            // takes them.
            buffer[Length++] = extra;
            if (input.ScrollDelta != 0f) WriteFloat(input.ScrollDelta);
            if (input.TypedChars.Count > 0)
            {
                WriteVarint((uint)input.TypedChars.Count);
                foreach (var c in input.TypedChars) WriteVarint(c);
            }
        }
        buffer[flagsAt] = flags;
        Frames++;
    }

    private void WriteCoordinate(float value, ref int whole)
    {
        if (value == MathF.Truncate(value) && MathF.Abs(value) < 1 << 24)
        {
            var v = (int)value;
            // The shift keeps the low bit 0, so no difference can look like the 1 that announces a
            // raw float: from 100 to 97 is -3, zigzag 5, written as 10.
            WriteVarint(ZigZag(v - whole) << 1);
            whole = v;
            return;
        }
        WriteVarint(1);
        WriteFloat(value);
    }

    /// <summary>
    /// Folds the sign into the low bit so that small steps either way stay short; -1 would
    /// otherwise take five bytes.
    /// </summary>
    private static ulong ZigZag(int v) => (ulong)(uint)((v << 1) ^ (v >> 31));

    private void WriteVarint(ulong v)
    {
        while (v >= 0x80)
        {
            buffer[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buffer[Length++] = (byte)v;
    }

    /// <summary>
    /// Uses the machine's byte order, as the reader's BitConverter.ToSingle does.
    /// </summary>
    private void WriteFloat(float v)
    {
        BitConverter.TryWriteBytes(buffer.AsSpan(Length, 4), v);
        Length += 4;
    }

    private void Ensure(int more)
    {
        if (Length + more <= buffer.Length) return;
        // The larger of the two also serves a buffer of no bytes, which doubling alone would never
        // grow.
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + more));
    }
}
