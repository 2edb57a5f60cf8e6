using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Zezirevu.Engine;

/// <summary>
/// Addresses of functions of the loaded raylib library, exported or not, read from the symbol table
/// of the file the process has mapped (Linux, 64-bit ELF). The load address comes from two exported
/// functions, which must agree.
/// </summary>
internal static class RaylibSymbols
{
    private const int SymbolTableSection = 2;
    private const int FunctionSymbol = 2;

    /// <summary>Fills <paramref name="addresses"/> with the functions named; returns why not, or null when all were found.</summary>
    public static string? Find(string[] names, out nint[] addresses)
    {
        addresses = new nint[names.Length];
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return "only the Linux build's symbol table is read";
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out nint initWindow)
            || !NativeLibrary.TryGetExport(library, "CloseWindow", out nint closeWindow))
        {
            return "raylib's exports were not found";
        }

        string? file = MappedFile(initWindow);
        if (file is null)
        {
            return "the raylib library's file was not found";
        }

        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ReadFunctions(File.ReadAllBytes(file), [.. names, "InitWindow", "CloseWindow"]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "the raylib library could not be read: " + ex.Message;
        }

        if (!symbols.TryGetValue("InitWindow", out ulong initValue) || !symbols.TryGetValue("CloseWindow", out ulong closeValue)
            || (ulong)initWindow - initValue != (ulong)closeWindow - closeValue)
        {
            return "the raylib library has no symbol table that matches its exports";
        }

        ulong loadAddress = (ulong)initWindow - initValue;
        for (int i = 0; i < names.Length; i++)
        {
            if (!symbols.TryGetValue(names[i], out ulong value))
            {
                return "the raylib library has no symbol " + names[i];
            }

            addresses[i] = (nint)(loadAddress + value);
        }

        return null;
    }

    /// <summary>The path of the file mapped at <paramref name="address"/> in this process, or null.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            string[] parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            int dash = parts[0].IndexOf('-', StringComparison.Ordinal);
            if (parts.Length == 6 && dash > 0
                && ulong.TryParse(parts[0].AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong start)
                && ulong.TryParse(parts[0].AsSpan(dash + 1), System.Globalization.NumberStyles.HexNumber, null, out ulong end)
                && at >= start && at < end)
            {
                return parts[5].Trim();
            }
        }

        return null;
    }

    /// <summary>
    /// The values of the function symbols named in <paramref name="wanted"/> found in the ELF file's
    /// symbol table (offsets from the load address). A file that is not a little-endian 64-bit ELF,
    /// or whose tables run past its end, gives none.
    /// </summary>
    internal static Dictionary<string, ulong> ReadFunctions(ReadOnlySpan<byte> elf, string[] wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 64 || sectionsAt > (ulong)elf.Length || (ulong)sectionCount * (ulong)sectionSize > (ulong)elf.Length - sectionsAt)
        {
            return found;
        }

        ReadOnlySpan<byte> sections = elf.Slice((int)sectionsAt, sectionCount * sectionSize);
        for (int s = 0; s < sectionCount; s++)
        {
            ReadOnlySpan<byte> header = sections.Slice(s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection)
            {
                continue;
            }

            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (Slice(elf, header, out ReadOnlySpan<byte> table) && link < sectionCount && Slice(elf, sections.Slice(link * sectionSize, 64), out ReadOnlySpan<byte> strings))
            {
                CollectFunctions(table, strings, wanted, found);
            }
        }

        return found;
    }

    private static void CollectFunctions(ReadOnlySpan<byte> table, ReadOnlySpan<byte> strings, string[] wanted, Dictionary<string, ulong> found)
    {
        const int SymbolSize = 24;
        for (int i = 0; i + SymbolSize <= table.Length; i += SymbolSize)
        {
            ReadOnlySpan<byte> symbol = table.Slice(i, SymbolSize);
            uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if ((symbol[4] & 0xF) != FunctionSymbol || value == 0 || nameAt >= (uint)strings.Length)
            {
                continue;
            }

            ReadOnlySpan<byte> rest = strings[(int)nameAt..];
            int end = rest.IndexOf((byte)0);
            string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
            if (Array.IndexOf(wanted, name) >= 0)
            {
                found.TryAdd(name, value);
            }
        }
    }

    /// <summary>The bytes of the section that <paramref name="header"/> describes, when they lie inside the file.</summary>
    private static bool Slice(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header, out ReadOnlySpan<byte> bytes)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        bool inside = offset <= (ulong)elf.Length && size <= (ulong)elf.Length - offset;
        bytes = inside ? elf.Slice((int)offset, (int)size) : default;
        return inside;
    }
}
