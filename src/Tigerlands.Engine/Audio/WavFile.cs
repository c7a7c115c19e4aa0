/*
 * Converts between clips of float samples and 16-bit RIFF/WAVE files. The path overload of Write
 * opens the file and passes it to the stream overload, which emits a 44-byte header and then the
 * samples. Read loads the whole file, walks its chunks up to the first data chunk and names the
 * clip after the file. Both directions scale by 32767, so a sample within -1 to 1 comes back to
 * within rounding.
 */
using System.Buffers.Binary;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Audio;

/// <summary>16-bit PCM WAV files of clips, for listening to generated sounds outside the game.</summary>
public static class WavFile
{
    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/> (folders are created).</summary>
    public static void Write(string path, AudioClip clip)
    {
        var dir = Path.GetDirectoryName(path);
        // A bare file name yields an empty folder, which CreateDirectory would reject with an
        // exception.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        Write(f, clip);
    }

    /// <summary>
    /// Writes from the stream's current position and leaves it open; sizes are computed up front,
    /// so no seeking is needed.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size omits its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(header.AsSpan(8));
        "fmt "u8.CopyTo(header.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);
        var data = new byte[dataBytes];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Without the clamp, 1.5 would scale to about 49150, beyond what a short holds.
            float s = Math.Clamp(clip.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
        }
        stream.Write(data);
    }

    /// <summary>Reads a 16-bit PCM WAV file written by <see cref="Write(string, AudioClip)"/> (or any plain one).</summary>
    public static AudioClip Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file");
        int channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            int body = at + 8;
            if (size < 0 || body + size > bytes.Length) throw new InvalidDataException($"{path}: chunk runs past the end");
            if (id.SequenceEqual("fmt "u8))
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body)) != 1) throw new InvalidDataException($"{path}: only PCM is read");
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 14));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // bits stays 0 until a format chunk is read, so data that comes before it is
                // rejected here too.
                if (bits != 16 || channels is < 1 or > 2) throw new InvalidDataException($"{path}: only 16-bit mono or stereo is read");
                // An odd trailing byte is dropped by the integer division.
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + i * 2)) / 32767f;
                return new AudioClip(Path.GetFileNameWithoutExtension(path), samples, rate, channels);
            }
            // Chunks are padded to even length: a 5-byte body at 20 puts the next chunk at 26.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no sound data");
    }
}
