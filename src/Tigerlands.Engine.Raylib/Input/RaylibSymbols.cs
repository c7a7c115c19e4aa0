/*
 * Resolves run-time addresses of functions inside the loaded raylib by name. Find takes two
 * exported anchor functions from the loader, PathOf asks dladdr which file holds them, and
 * ReadFunctionSymbols looks up the anchors and the wanted names in that file, with Contents
 * slicing out its sections. The anchors give the offset between table values and memory, which
 * Find then adds to each wanted value. Nothing is cached, so each call that gets as far as the
 * table reads the whole file again.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Addresses of functions raylib carries inside its library without exporting them (the window library
/// it links in). They are read from the symbol table of the loaded file and trusted only when two
/// exported functions sit exactly where the same table puts them.
/// </summary>
internal static unsafe class RaylibSymbols
{
    /// <summary>
    /// dladdr fills this by position, so field order and pointer widths must stay those of the C
    /// struct Dl_info.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    static extern int DlAddrLibc(IntPtr address, out DlInfo info);

    [DllImport("libdl.so.2", EntryPoint = "dladdr")]
    static extern int DlAddrLibdl(IntPtr address, out DlInfo info);

    const string AnchorA = "InitWindow", AnchorB = "GetMousePosition";

    /// <summary>
    /// The addresses of <paramref name="names"/> in the loaded raylib, or null with the reason when the
    /// library is not an ELF file with a symbol table that matches it.
    /// </summary>
    public static IntPtr[]? Find(string[] names, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            why = "only read on 64-bit Linux";
            return null;
        }
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            IntPtr a = NativeLibrary.GetExport(lib, AnchorA), b = NativeLibrary.GetExport(lib, AnchorB);
            string? path = PathOf(a);
            if (path == null)
            {
                why = "the library's file was not found";
                return null;
            }
            // The anchors go first, so they land in slots 0 and 1 and names[i] lands in slot i +
            // 2.
            var values = ReadFunctionSymbols(File.ReadAllBytes(path), [AnchorA, AnchorB, .. names]);
            if (values == null)
            {
                why = $"{path} has no symbol table";
                return null;
            }
            if (values[0] == 0 || values[1] == 0)
            {
                why = "the symbol table does not list raylib's own functions";
                return null;
            }
            // For example, InitWindow loaded at 0x7f0000012000 with table value 0x12000 gives
            // origin 0x7f0000000000; a GetMousePosition value of 0x15000 must then be loaded at
            // 0x7f0000015000.
            long origin = (long)a - (long)values[0];
            if (origin + (long)values[1] != (long)b)
            {
                why = "the symbol table does not match the loaded library";
                return null;
            }
            var found = new IntPtr[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                ulong v = values[i + 2];
                // One missing name fails the whole call, so callers never get a partly filled
                // array.
                if (v == 0)
                {
                    why = $"{names[i]} is not in the symbol table";
                    return null;
                }
                found[i] = (IntPtr)(origin + (long)v);
            }
            return found;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException
                                      or UnauthorizedAccessException or ArgumentException)
        {
            // Also receives the ArgumentException that Contents throws for a section outside the
            // file.
            why = e.Message;
            return null;
        }
    }

    static string? PathOf(IntPtr address)
    {
        DlInfo info;
        int ok;
        // glibc carries dladdr in libc or in the separate libdl; a libc without it throws on the
        // call, and libdl is tried next.
        try { ok = DlAddrLibc(address, out info); }
        catch (EntryPointNotFoundException) { ok = DlAddrLibdl(address, out info); }
        return ok != 0 && info.FileName != IntPtr.Zero ? Marshal.PtrToStringUTF8(info.FileName) : null;
    }

    /// <summary>
    /// The values of the named function symbols (0 where absent) in a 64-bit little-endian ELF file's
    /// symbol table, or null when the file has none.
    /// </summary>
    internal static ulong[]? ReadFunctionSymbols(ReadOnlySpan<byte> elf, string[] names)
    {
        const int SymTab = 2, FunctionType = 2, SymbolSize = 24;
        // 64 bytes is the full ELF header, which keeps the fixed-offset reads below in range.
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return null;
        if (elf[4] != 2 || elf[5] != 1) return null; // 64-bit, little-endian
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)elf.Length) return null;

        for (int s = 0; s < sectionCount; s++)
        {
            var header = elf.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            // Exported symbols also sit in a dynamic table of another type, which is skipped here;
            // a stripped file therefore ends in null.
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymTab) continue;
            // A symbol table's link field is the index of the section holding its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount) return null;
            var symbols = Contents(elf, header);
            var strings = Contents(elf, elf.Slice((int)sectionsAt + link * sectionSize, sectionSize));
            var wanted = new Dictionary<string, int>(StringComparer.Ordinal);
            // Names must be distinct: a repeated one keeps only its last index, and the earlier
            // slot stays 0.
            for (int i = 0; i < names.Length; i++) wanted[names[i]] = i;
            var values = new ulong[names.Length];
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var sym = symbols.Slice(at, SymbolSize);
                // The low four bits are the type and the high four the binding, so local (0x02)
                // and global (0x12) functions both pass.
                if ((sym[4] & 0xf) != FunctionType) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                // Names are zero-terminated; one that runs off the section is skipped.
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                if (wanted.TryGetValue(Encoding.UTF8.GetString(rest[..end]), out int index))
                    values[index] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return values;
        }
        return null;
    }

    /// <summary>
    /// Returns a view into the file's bytes, not a copy.
    /// </summary>
    static ReadOnlySpan<byte> Contents(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> sectionHeader)
    {
        ulong at = BinaryPrimitives.ReadUInt64LittleEndian(sectionHeader[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sectionHeader[0x20..]);
        if (at + size > (ulong)elf.Length) throw new ArgumentException("a section lies outside the file");
        return elf.Slice((int)at, (int)size);
    }
}
