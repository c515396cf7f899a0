using System.Buffers.Binary;
using System.Text;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Reads the addresses of named functions from a 64-bit little-endian ELF file's full symbol table (.symtab),
/// which also lists the functions the library does not export.
/// </summary>
internal static class ElfSymbols
{
    private const uint SectionSymbolTable = 2;
    private const int SymbolSize = 24;

    /// <summary>
    /// The file's symbol values (addresses before relocation) of the wanted names that it defines; empty for a
    /// file that is not such an ELF file or has no full symbol table.
    /// </summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            Read(File.ReadAllBytes(path), new HashSet<string>(wanted, StringComparer.Ordinal), found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            found.Clear();
        }
        return found;
    }

    private static void Read(ReadOnlySpan<byte> data, HashSet<string> names, Dictionary<string, ulong> found)
    {
        if (data.Length < 64 || data[0] != 0x7F || !data[1..4].SequenceEqual("ELF"u8)) return;
        if (data[4] != 2 || data[5] != 1) return; // 64-bit, little-endian only
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = data.Slice((int)(sectionsAt + s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable) continue;
            var tableAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var tableSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = data.Slice((int)(sectionsAt + link * sectionSize), sectionSize);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]);
            for (var at = tableAt; at + SymbolSize <= tableAt + tableSize; at += SymbolSize)
            {
                var symbol = data.Slice((int)at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                var nameAt = (int)(stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                var end = data[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(data.Slice(nameAt, end));
                if (names.Contains(name)) found[name] = value;
            }
        }
    }
}
