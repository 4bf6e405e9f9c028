using System.Buffers.Binary;
using System.Text;

namespace EndlessDrive.Game.Race;

/// <summary>
/// The wire form of a remote call's arguments: a count, then per value a type tag and the value
/// (32-bit integers and floats little-endian, booleans as one byte, strings as UTF-8 with a length).
/// The relay carries it unread; only clients decode it, and a damaged list decodes to nothing.
/// </summary>
public static class RpcArgs
{
    public const int MaxValues = 16;
    public const int MaxStringBytes = 1024;
    private const byte IntTag = 1, FloatTag = 2, BoolTag = 3, StringTag = 4;

    public static byte[] Encode(params object[] values)
    {
        if (values.Length > MaxValues) throw new ArgumentException($"a remote call carries at most {MaxValues} values");
        var buffer = new List<byte>(32) { (byte)values.Length };
        Span<byte> four = stackalloc byte[4];
        foreach (var v in values)
        {
            switch (v)
            {
                case int i:
                    buffer.Add(IntTag);
                    BinaryPrimitives.WriteInt32LittleEndian(four, i);
                    buffer.AddRange(four.ToArray());
                    break;
                case float f:
                    buffer.Add(FloatTag);
                    BinaryPrimitives.WriteSingleLittleEndian(four, f);
                    buffer.AddRange(four.ToArray());
                    break;
                case bool b:
                    buffer.Add(BoolTag);
                    buffer.Add(b ? (byte)1 : (byte)0);
                    break;
                case string s:
                    var bytes = Encoding.UTF8.GetBytes(s);
                    if (bytes.Length > MaxStringBytes) throw new ArgumentException($"a text of a remote call has at most {MaxStringBytes} bytes");
                    buffer.Add(StringTag);
                    BinaryPrimitives.WriteInt32LittleEndian(four, bytes.Length);
                    buffer.AddRange(four.ToArray());
                    buffer.AddRange(bytes);
                    break;
                default:
                    throw new ArgumentException($"a remote call cannot carry a {v?.GetType().Name ?? "null"}");
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the values back; false for anything malformed (wrong tag, short data, trailing bytes).</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out object[] values)
    {
        values = [];
        if (data.Length < 1 || data[0] > MaxValues) return false;
        var result = new object[data[0]];
        var at = 1;
        for (var n = 0; n < result.Length; n++)
        {
            if (at >= data.Length) return false;
            var tag = data[at++];
            switch (tag)
            {
                case IntTag or FloatTag:
                    if (data.Length - at < 4) return false;
                    // Boxed apart: one conditional expression would turn the integer into a float.
                    if (tag == IntTag) result[n] = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
                    else result[n] = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
                    at += 4;
                    break;
                case BoolTag:
                    if (at >= data.Length || data[at] > 1) return false;
                    result[n] = data[at++] == 1;
                    break;
                case StringTag:
                    if (data.Length - at < 4) return false;
                    var length = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
                    at += 4;
                    if (length < 0 || length > MaxStringBytes || data.Length - at < length) return false;
                    try { result[n] = new UTF8Encoding(false, true).GetString(data.Slice(at, length)); }
                    catch (DecoderFallbackException) { return false; }
                    at += length;
                    break;
                default:
                    return false;
            }
        }
        if (at != data.Length) return false;
        values = result;
        return true;
    }
}
