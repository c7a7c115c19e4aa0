/*
 * Decodes a PNG file held in memory into plain pixel bytes that tests can query. Decode walks the
 * chunks, gathers the compressed data, inflates it and then undoes each row's filter, with Paeth
 * as the predictor for filter 4. The constructor is private, so an instance exists only after a
 * complete decode; At and DistinctColours then read the finished array.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tigerlands.Window.Tests;

/// <summary>A decoded PNG: 8-bit RGB or RGBA, not interlaced (what the game's screenshots are).</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>3 (RGB) or 4 (RGBA).</summary>
    public int Channels { get; }
    /// <summary>Rows top to bottom, <see cref="Channels"/> bytes per pixel.</summary>
    public byte[] Pixels { get; }

    PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Throws InvalidDataException for a bad signature, a missing header or end chunk, or too
    /// little image data, and NotSupportedException for a depth, colour type or interlacing it does
    /// not handle. Checksums are skipped, not verified.
    /// </summary>
    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        // A chunk takes 12 bytes besides its data: 4 for the length, 4 for the type and 4 for the
        // checksum. With fewer left there is no further chunk to read.
        while (pos + 12 <= file.Length && !sawEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = Encoding.ASCII.GetString(file, pos + 4, 4);
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException($"chunk {type} runs past the end");
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colour = data[9], interlace = data[12];
                    if (depth != 8) throw new NotSupportedException($"bit depth {depth}");
                    channels = colour switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"colour type {colour}") };
                    if (interlace != 0) throw new NotSupportedException("interlaced PNG");
                    if (width <= 0 || height <= 0) throw new InvalidDataException("empty image");
                    sawHeader = true;
                    break;
                case "IDAT":
                    // The chunks are pieces of one zlib stream and may be cut anywhere, so they
                    // are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + length;
        }
        if (!sawHeader) throw new InvalidDataException("no IHDR chunk");
        if (!sawEnd) throw new InvalidDataException("no IEND chunk (truncated file)");

        int stride = width * channels;
        // Each row is preceded by one filter byte. A 7x10 RGB image has a stride of 21, so 220
        // bytes are inflated and 210 remain as pixels.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until the buffer is
            // full; zero means the stream has ended.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }
        var pixels = new byte[stride * height];
        // Rows must be restored from top to bottom and bytes from left to right, because the
        // predictors use bytes that are already restored.
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour is the same channel of the previous pixel, hence the step of
                // a whole pixel. Neighbours outside the image count as 0.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = y > 0 && i >= channels ? up[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown filter {filter} in row {y}"),
                };
                // The cast keeps the low eight bits, as the filters work modulo 256: 250 plus a
                // predictor of 10 gives 260, stored as 4.
                row[i] = (byte)(src[i] + predictor);
            }
        }
        return new PngImage(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a 10, b 20, c 10 the estimate is 20, the
    /// distances are 10, 0 and 10, and b wins. Ties go to a, then b; the encoder must use the same
    /// order.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>The RGB of a pixel.</summary>
    public (byte r, byte g, byte b) At(int x, int y)
    {
        // Coordinates start at the top left; x has to stay below Width, since the index alone
        // would run on into the next row.
        int i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>Number of different RGB colours (counting stops at <paramref name="enough"/>).</summary>
    public int DistinctColours(int enough = 1000)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Pixels.Length; i += Channels)
        {
            // Packs the three channels into one int, so 1, 2, 3 becomes 0x010203; alpha is left
            // out.
            seen.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
            if (seen.Count >= enough) break;
        }
        return seen.Count;
    }
}
