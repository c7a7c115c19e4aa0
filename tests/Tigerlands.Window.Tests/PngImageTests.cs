/*
 * Tests PngImage by round trip: Encode filters and compresses known pixels into a PNG in memory,
 * using Chunk to frame each part, and Decode must give the same bytes back. The encoder repeats
 * the predictor arithmetic instead of calling the decoder's, so the two check each other. Damaged
 * and foreign input is tested as well.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tigerlands.Window.Tests;

public class PngImageTests
{
    /// <summary>Writes a PNG whose row y uses filter y mod 5, so that every filter type is exercised.</summary>
    static byte[] Encode(int w, int h, int channels, byte[] pixels)
    {
        int stride = w * channels;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                int x = pixels[y * stride + i];
                // Neighbours come from the unfiltered pixels, which are the values the decoder
                // will have restored by the time it reaches this byte.
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = y > 0 && i >= channels ? pixels[(y - 1) * stride + i - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int paeth = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                int pred = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => paeth };
                // Wraps modulo 256: 5 minus a predictor of 10 is stored as 251, and the decoder's
                // 251 + 10 = 261 wraps back to 5.
                raw.WriteByte((byte)(x - pred));
            }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes the end of its stream, so this must happen before z is
        // copied out.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        // The remaining header bytes stay 0, which the decoder reads as not interlaced.
        ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", ihdr);
        var data = z.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]); // split over two chunks
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the decoder does not check CRCs
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Decodes_every_filter_type(int channels)
    {
        // Ten rows use each filter twice. Row 0 has filter 0, so filters 1 to 4 run with a row
        // above them.
        int w = 7, h = 10;
        // The fixed seed makes a failure repeatable.
        var rng = new Random(3);
        var pixels = new byte[w * h * channels];
        rng.NextBytes(pixels);
        var image = PngImage.Decode(Encode(w, h, channels, pixels));
        Assert.Equal((w, h, channels), (image.Width, image.Height, image.Channels));
        Assert.Equal(pixels, image.Pixels);
        Assert.True(image.DistinctColours() > 1);
    }

    [Fact]
    public void A_single_colour_image_has_one_colour()
    {
        var pixels = Enumerable.Repeat((byte)40, 5 * 4 * 3).ToArray();
        Assert.Equal(1, PngImage.Decode(Encode(5, 4, 3, pixels)).DistinctColours());
    }

    [Fact]
    public void A_truncated_file_is_rejected()
    {
        var file = Encode(4, 4, 3, new byte[48]);
        // The end chunk is 12 bytes long, so cutting 20 also damages the last data chunk.
        Assert.ThrowsAny<InvalidDataException>(() => PngImage.Decode(file[..(file.Length - 20)]));
        // Six bytes are fewer than the signature's eight, so the length check must reject them
        // before the comparison slices the file.
        Assert.ThrowsAny<InvalidDataException>(() => PngImage.Decode(Encoding.ASCII.GetBytes("GIF89a")));
    }
}
