using System.Buffers.Binary;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// The icon files of the release's platforms, both holding PNG-encoded images: a Windows .ico (as
/// Windows has read them since Vista: a six-byte header, one sixteen-byte entry per image, then the
/// images) and a macOS .icns (a tagged list of images, each under the four letters of its slot).
/// </summary>
internal static class IconFile
{
    /// <summary>The .icns slots that take PNG images, with the pixel size each holds.</summary>
    public static readonly (string Type, int Size)[] MacSlots =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    public static byte[] BuildMac(Func<int, byte[]> png)
    {
        var images = MacSlots.Select(slot => (slot.Type, Png: png(slot.Size))).ToList();
        var file = new byte[8 + images.Sum(i => 8 + i.Png.Length)];
        var span = file.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)file.Length);
        var offset = 8;
        foreach (var (type, data) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(8 + data.Length));
            data.CopyTo(span[(offset + 8)..]);
            offset += 8 + data.Length;
        }
        return file;
    }

    public static byte[] Build(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int header = 6, entry = 16;
        var total = header + entry * images.Count + images.Sum(i => i.Png.Length);
        var file = new byte[total];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        var offset = header + entry * images.Count;
        for (var n = 0; n < images.Count; n++)
        {
            var (size, png) = images[n];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "an icon image is 1 to 256 pixels wide");
            var e = span[(header + entry * n)..];
            e[0] = e[1] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return file;
    }
}
