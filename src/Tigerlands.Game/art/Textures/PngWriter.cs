/*
 * Encodes a texture by hand as a signature, IHDR, a single IDAT and IEND, in the order PNG
 * demands. Chunk frames each block with its length and a CRC taken from a table built once for the
 * type. The path overload only opens the file, replacing an existing one, and forwards to the
 * stream overload.
 */
using System.IO.Compression;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>Writes a texture as an RGBA PNG (for looking at generated art and for the gallery's screenshots of textures).</summary>
public static class PngWriter
{
    public static void Write(Texture texture, string path)
    {
        using var file = File.Create(path);
        Write(texture, file);
    }

    /// <summary>
    /// Writes from the stream's current position and leaves it open for the caller to close.
    /// </summary>
    public static void Write(Texture texture, Stream output)
    {
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0: deflate, the standard filter set, no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)texture.Width);
        WriteBigEndian(header, 4, (uint)texture.Height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        Chunk(output, "IHDR", header);
        using var raw = new MemoryStream();
        // Must be disposed before raw is read below, because that writes out the last compressed
        // bytes and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[texture.Width * 4 + 1];
            for (int y = 0; y < texture.Height; y++)
            {
                row[0] = 0;
                for (int x = 0; x < texture.Width; x++)
                {
                    var c = texture.Pixels[y * texture.Width + x];
                    row[1 + x * 4] = c.R; row[2 + x * 4] = c.G; row[3 + x * 4] = c.B; row[4 + x * 4] = c.A;
                }
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBigEndian(c, 0, crc);
        s.Write(c);
    }

    static readonly uint[] Table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts bring the bit down to 1 and the eighth step yields
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Takes and returns the register uninverted, so type and data can be chained; empty data, as
    /// in IEND, leaves it unchanged.
    /// </summary>
    static uint Crc(byte[] data, uint crc)
    {
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static void WriteBigEndian(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }
}
