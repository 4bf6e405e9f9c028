using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace EndlessDrive.Desktop.Tests;

/// <summary>What the release tests read from the players' executables without starting them.</summary>
public static class ExecutableHeaders
{
    public const int IconResource = 3, IconGroupResource = 14;

    /// <summary>The Windows subsystem and every resource (type, id, bytes) of a PE file.</summary>
    public static (Subsystem Subsystem, List<(int Type, int Id, byte[] Data)> Resources) ReadPe(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var header = pe.PEHeaders.PEHeader ?? throw new InvalidDataException($"{path} has no optional header");
        var table = header.ResourceTableDirectory;
        var resources = new List<(int, int, byte[])>();
        if (table.Size == 0) return (header.Subsystem, resources);
        var section = pe.GetSectionData(table.RelativeVirtualAddress).GetContent(0, table.Size).ToArray();

        // Three levels: type, then name or id, then language; the leaves point at image addresses.
        foreach (var (type, typeAt) in Entries(section, 0))
            foreach (var (id, idAt) in Entries(section, typeAt))
                foreach (var (_, leaf) in Entries(section, idAt))
                {
                    var rva = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf));
                    var size = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf + 4));
                    resources.Add((type, id, pe.GetSectionData(rva).GetContent(0, size).ToArray()));
                }
        return (header.Subsystem, resources);
    }

    private static IEnumerable<(int Id, int Offset)> Entries(byte[] section, int directory)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(directory + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(directory + 14));
        for (var i = 0; i < count; i++)
        {
            var at = directory + 16 + i * 8;
            var id = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(at)) & 0x7FFFFFFF;
            var offset = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(at + 4)) & 0x7FFFFFFF;
            yield return (id, offset);
        }
    }

    /// <summary>The images a group icon lists: pixel width (256 for the 0 the format writes) and icon id.</summary>
    public static List<(int Width, int Id)> IconGroup(byte[] group)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        return Enumerable.Range(0, count)
            .Select(i => 6 + i * 14)
            .Select(at => (group[at] == 0 ? 256 : group[at], (int)BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(at + 12))))
            .ToList();
    }

    /// <summary>The images of a .ico file: pixel width and bytes.</summary>
    public static List<(int Width, byte[] Data)> IcoImages(byte[] file)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        return Enumerable.Range(0, count).Select(i =>
        {
            var e = file.AsSpan(6 + i * 16);
            var size = BinaryPrimitives.ReadInt32LittleEndian(e[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            return (e[0] == 0 ? 256 : e[0], file.AsSpan(offset, size).ToArray());
        }).ToList();
    }

    public const int MachOArm64 = 0x0100000C, MachOX64 = 0x01000007;

    /// <summary>The processors a Mach-O file holds code for: one for a thin file, each slice of a universal one.</summary>
    public static List<int> MachOProcessors(string path)
    {
        var head = new byte[4096];
        using (var stream = File.OpenRead(path)) _ = stream.Read(head);
        var magic = BinaryPrimitives.ReadUInt32BigEndian(head);
        if (magic == 0xCFFAEDFE) return [BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4))]; // 64-bit, little-endian
        if (magic == 0xCAFEBABE) // universal: big-endian list of slices
        {
            var slices = BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(4));
            return Enumerable.Range(0, slices).Select(i => BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(8 + i * 20))).ToList();
        }
        return [];
    }
}
