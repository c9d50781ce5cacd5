/*
 * Looks up symbols by name in an ELF file, which Find reads whole into memory. It walks the
 * section headers, and for a symbol table follows the header's link to the string section that
 * holds the names, then compares each symbol's name with the wanted ones. Headers, symbols and the
 * string section are cut out through Slice, which throws InvalidDataException for a range outside
 * the file. A name that is not found is just absent from the result, so a stripped file gives an
 * empty dictionary, not an error.
 */
using System.Buffers.Binary;
using System.Text;

namespace Klondike.Desktop;

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's full symbol table.</summary>
public static class ElfSymbols
{
    /// <summary>
    /// The section type of the full table; the dynamic symbol table has another type and is passed
    /// over.
    /// </summary>
    private const int SymbolTable = 2;

    /// <summary>The value (the address within the file's image) of each of the names found.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var bytes = File.ReadAllBytes(path);
        var file = bytes.AsSpan();
        // 64 bytes is the whole ELF64 header, so the fixed offsets read below lie within the file.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F')
            throw new InvalidDataException("not an ELF file");
        if (file[4] != 2 || file[5] != 1) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        var found = new Dictionary<string, ulong>();
        // Encoded once, so that names are compared as bytes and no string is made per symbol.
        var wanted = names.Select(n => (n, Encoding.ASCII.GetBytes(n))).ToArray();
        for (var s = 0; s < sectionCount; s++)
        {
            var header = Slice(file, sectionsAt + (long)s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            // A symbol takes 24 bytes; an entry size of zero would also keep the loop below from
            // advancing.
            if (entrySize < 24 || link >= sectionCount) throw new InvalidDataException("a damaged symbol table");
            var strings = Slice(file, sectionsAt + (long)link * sectionSize, 64);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
            var text = Slice(file, stringsAt, stringsSize);
            for (long at = offset; at + entrySize <= offset + size; at += entrySize)
            {
                var symbol = Slice(file, at, 24);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols (section 0) have no value here.
                if (value == 0 || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0 || nameAt >= text.Length) continue;
                var rest = text[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                foreach (var (name, ascii) in wanted)
                {
                    // The whole name must match, up to its terminating zero; where several symbols
                    // share a name, the last one read wins.
                    if (rest[..end].SequenceEqual(ascii)) found[name] = value;
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, long at, long length)
    {
        if (at < 0 || length < 0 || at + length > file.Length) throw new InvalidDataException("a section runs past the end of the file");
        return file.Slice((int)at, (int)length);
    }
}
