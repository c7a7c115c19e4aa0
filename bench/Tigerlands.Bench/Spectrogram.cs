/*
 * Turns a clip into an RGB image, one spectrum per column, and writes it as a PNG without an image
 * library. WritePng fills the pixel rows, then sends header, compressed rows and end mark through
 * Chunk, which frames each with the big-endian numbers of BE and the checksum of Crc.
 */
using System.IO.Compression;
using Tigerlands.Engine;

namespace Tigerlands.Bench;

/// <summary>Pictures of sounds: time left to right, log frequency 40 Hz to 16 kHz bottom to top, loudness as colour.</summary>
static class Spectrogram
{
    const int Height = 200, Size = 2048;

    public static void WritePng(string path, AudioClip clip, int width = 600)
    {
        // Stereo samples are interleaved, so the even indices are the left channel.
        var mono = clip.Channels == 1 ? clip.Samples : clip.Samples.Where((_, i) => i % 2 == 0).ToArray();
        int hop = Math.Max(1, mono.Length / width);
        // The whole-number hop changes the width: 44100 samples at 600 give hop 73 and 604
        // columns.
        width = Math.Max(1, mono.Length / hop);
        // Each row starts with a PNG filter byte, left at 0 for no filtering.
        var rgb = new byte[Height * (width * 3 + 1)];
        for (int x = 0; x < width; x++)
        {
            // Starts half a window early to centre it on the column's time; column 0 starts at
            // -1024.
            var mag = Spectrum.Frame(mono, x * hop - Size / 2, Size);
            for (int y = 0; y < Height; y++)
            {
                double hz = 40 * Math.Pow(16000.0 / 40, (Height - 1 - y) / (double)(Height - 1));
                // At 44.1 kHz, 1000 Hz gives bin 46; the clamp holds when a low sample rate puts
                // hz past the last bin.
                int bin = Math.Clamp((int)(hz * Size / clip.SampleRate), 0, mag.Length - 1);
                // A magnitude of 512 reads 0 dB; the tiny term keeps silence finite, at -180 dB.
                double db = 20 * Math.Log10(mag[bin] / (Size / 4.0) + 1e-9);
                double v = Math.Clamp((db + 90) / 90, 0, 1);
                int o = y * (width * 3 + 1) + 1 + x * 3;
                rgb[o] = (byte)(255 * Math.Clamp(v * 2.2 - 0.6, 0, 1));
                rgb[o + 1] = (byte)(255 * Math.Clamp(v * 2.2 - 1.2, 0, 1));
                rgb[o + 2] = (byte)(255 * Math.Clamp(v < 0.5 ? v * 2 : 2 - v * 2.5, 0, 1));
            }
        }
        // Waveform strip underneath would need a taller image; the spectrum says enough.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var f = File.Create(path);
        f.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)width);
        BE(ihdr, 4, Height);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(f, "IHDR", ihdr);
        using var ms = new MemoryStream();
        // Disposing the compressor writes its tail, so this must end before ms is read.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(rgb);
        Chunk(f, "IDAT", ms.ToArray());
        Chunk(f, "IEND", []);
    }

    static void BE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BE(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers type and data together, while the length counts data alone.
        var td = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(td, 0);
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4];
        BE(crc, 0, Crc(td));
        s.Write(crc);
    }

    static uint Crc(byte[] d)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in d)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
