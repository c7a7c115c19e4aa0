using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Storage;

/// <summary>
/// Generated textures, sounds, meshes and other baked data kept on disk between runs, one file per asset under a folder of the data
/// folder. Each file carries the key it was made under (the caller's version: change it and every file is
/// stale) and a hash of its contents; a file that is missing, stale, cut short or corrupt is never used:
/// the asset is made afresh and the file rewritten. Writing goes through a temporary file, so a run that
/// stops half-way leaves the old file or none, never half of one.
/// </summary>
public sealed class GeneratedArtCache
{
    const uint Magic = 0x43414C54; // "TLAC"
    const int FormatVersion = 2;
    const byte TextureKind = 1, ClipKind = 2, MeshesKind = 3, DataKind = 4;

    readonly string folder;
    readonly string version;

    /// <param name="folder">Where the files live (created on first write).</param>
    /// <param name="version">What the art was made by: files made under another version are stale.</param>
    public GeneratedArtCache(string folder, string version)
    {
        this.folder = folder;
        this.version = version;
    }

    /// <summary>The folder of the files.</summary>
    public string Folder => folder;

    int rejected, hits;

    /// <summary>Files found stale or corrupt (and so rebuilt) since this cache was made.</summary>
    public int Rejected => Volatile.Read(ref rejected);

    /// <summary>Files used as they were.</summary>
    public int Hits => Volatile.Read(ref hits);

    /// <summary>The file that holds <paramref name="key"/>.</summary>
    public string PathOf(string key)
    {
        var sb = new StringBuilder(key.Length);
        foreach (char c in key) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        return Path.Combine(folder, sb + ".art");
    }

    /// <summary>The texture stored under <paramref name="key"/>, or <paramref name="make"/>'s, which is then stored.</summary>
    public Texture Texture(string key, Func<Texture> make)
    {
        if (TryRead(key, TextureKind, out var r, out var payload))
        {
            int width = r.ReadInt32(), height = r.ReadInt32();
            var filter = (TextureFilter)r.ReadByte();
            var wrap = (TextureWrap)r.ReadByte();
            bool mipmaps = r.ReadBoolean();
            string name = r.ReadString();
            int below = r.ReadInt32();
            if (width > 0 && height > 0 && (below == 0 || below == MipChain.PixelsBelowTop(width, height))
                && payload.Count == ((long)width * height + below) * 4)
            {
                var t = new Texture(width, height, name) { Filter = filter, Wrap = wrap, Mipmaps = mipmaps };
                var top = width * height * 4;
                payload.AsSpan(0, top).CopyTo(MemoryMarshal.AsBytes(t.Pixels.AsSpan()));
                if (below > 0)
                {
                    var levels = new Color32[below];
                    payload.AsSpan(top).CopyTo(MemoryMarshal.AsBytes(levels.AsSpan()));
                    t.KeepMipPixels(levels);
                }
                Interlocked.Increment(ref hits);
                return t;
            }
            Interlocked.Increment(ref rejected);
        }
        var made = make();
        // the smaller levels are made here, on the maker's thread, and kept with the pixels: the upload only copies them
        var mips = made.UsesMips ? made.MipPixels() : [];
        var pixels = MemoryMarshal.AsBytes(made.Pixels.AsSpan());
        var all = new byte[pixels.Length + mips.Length * 4];
        pixels.CopyTo(all);
        MemoryMarshal.AsBytes(mips.AsSpan()).CopyTo(all.AsSpan(pixels.Length));
        Write(key, TextureKind, w =>
        {
            w.Write(made.Width);
            w.Write(made.Height);
            w.Write((byte)made.Filter);
            w.Write((byte)made.Wrap);
            w.Write(made.Mipmaps);
            w.Write(made.Name);
            w.Write(mips.Length);
        }, all);
        return made;
    }

    /// <summary>The clip stored under <paramref name="key"/>, or <paramref name="make"/>'s, which is then stored.</summary>
    public AudioClip Clip(string key, Func<AudioClip> make)
    {
        if (TryRead(key, ClipKind, out var r, out var payload))
        {
            int rate = r.ReadInt32(), channels = r.ReadInt32();
            string name = r.ReadString();
            if (rate > 0 && channels is 1 or 2 && payload.Count % (4 * channels) == 0)
            {
                var samples = new float[payload.Count / 4];
                payload.AsSpan().CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
                Interlocked.Increment(ref hits);
                return new AudioClip(name, samples, rate, channels);
            }
            Interlocked.Increment(ref rejected);
        }
        var made = make();
        Write(key, ClipKind, w =>
        {
            w.Write(made.SampleRate);
            w.Write(made.Channels);
            w.Write(made.Name);
        }, MemoryMarshal.AsBytes(made.Samples.AsSpan()).ToArray());
        return made;
    }

    /// <summary>
    /// The meshes stored under <paramref name="key"/> (null entries kept in their places), or
    /// <paramref name="make"/>'s, which are then stored.
    /// </summary>
    public Mesh?[] Meshes(string key, Func<Mesh?[]> make)
    {
        if (TryRead(key, MeshesKind, out var r, out var payload) && TryReadMeshes(r, payload, out var read))
        {
            Interlocked.Increment(ref hits);
            return read;
        }
        var made = make();
        var data = new MemoryStream();
        var fields = new MemoryStream();
        using (var w = new BinaryWriter(fields, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(made.Length);
            foreach (var m in made)
            {
                w.Write(m != null);
                if (m == null) continue;
                w.Write(m.Name);
                w.Write(m.Positions.Length);
                w.Write(m.Normals?.Length ?? -1);
                w.Write(m.UVs?.Length ?? -1);
                w.Write(m.Colors?.Length ?? -1);
                w.Write(m.Indices.Length);
                data.Write(MemoryMarshal.AsBytes(m.Positions.AsSpan()));
                if (m.Normals != null) data.Write(MemoryMarshal.AsBytes(m.Normals.AsSpan()));
                if (m.UVs != null) data.Write(MemoryMarshal.AsBytes(m.UVs.AsSpan()));
                if (m.Colors != null) data.Write(MemoryMarshal.AsBytes(m.Colors.AsSpan()));
                data.Write(MemoryMarshal.AsBytes(m.Indices.AsSpan()));
            }
        }
        Write(key, MeshesKind, w => w.Write(fields.GetBuffer(), 0, (int)fields.Length), data.ToArray());
        return made;
    }

    /// <summary>
    /// Any other made thing stored under <paramref name="key"/> as the bytes <paramref name="write"/> gives, or
    /// <paramref name="make"/>'s, which is then stored. <paramref name="read"/> answers null (or throws) for bytes
    /// that do not make a whole one: such a file counts as corrupt and the thing is made afresh.
    /// </summary>
    public T Data<T>(string key, Func<T> make, Func<T, byte[]> write, ReadData<T> read) where T : class
    {
        if (TryRead(key, DataKind, out _, out var payload))
        {
            T? got;
            try
            {
                got = read(payload.AsSpan());
            }
            catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or EndOfStreamException or InvalidDataException)
            {
                got = null;
            }
            if (got != null)
            {
                Interlocked.Increment(ref hits);
                return got;
            }
            Interlocked.Increment(ref rejected);
        }
        var made = make();
        Write(key, DataKind, _ => { }, write(made));
        return made;
    }

    bool TryReadMeshes(BinaryReader r, ArraySegment<byte> payload, out Mesh?[] meshes)
    {
        meshes = [];
        int count = r.ReadInt32();
        if (count < 0 || count > payload.Count + 1024) return Reject();
        var result = new Mesh?[count];
        int at = 0;
        T[]? Take<T>(int n) where T : unmanaged
        {
            if (n < 0) return null;
            long bytes = (long)n * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
            if (at + bytes > payload.Count) throw new EndOfStreamException();
            var a = new T[n];
            payload.AsSpan(at, (int)bytes).CopyTo(MemoryMarshal.AsBytes(a.AsSpan()));
            at += (int)bytes;
            return a;
        }
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (!r.ReadBoolean()) continue;
                string name = r.ReadString();
                int positions = r.ReadInt32(), normals = r.ReadInt32(), uvs = r.ReadInt32(), colors = r.ReadInt32(), indices = r.ReadInt32();
                if (positions < 0 || indices < 0) return Reject();
                var mesh = new Mesh { Name = name };
                var p = Take<Vector3>(positions)!;
                var nrm = Take<Vector3>(normals);
                var uv = Take<Vector2>(uvs);
                var col = Take<Color32>(colors);
                var idx = Take<int>(indices)!;
                foreach (int v in idx)
                    if ((uint)v >= (uint)positions) return Reject();
                mesh.Set(p, idx, nrm, uv, col);
                result[i] = mesh;
            }
        }
        catch (EndOfStreamException)
        {
            return Reject();
        }
        if (at != payload.Count) return Reject();
        meshes = result;
        return true;
    }

    // Header: magic, format, key (with the version), kind, the kind's fields, payload length, payload hash; then the payload.
    bool TryRead(string key, byte kind, out BinaryReader header, out ArraySegment<byte> payload)
    {
        header = null!;
        payload = default;
        var path = PathOf(key);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        try
        {
            var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion || r.ReadString() != version + "/" + key || r.ReadByte() != kind)
                return Reject();
            // the kind's fields stand between the key and the payload: read past them to the payload's place
            long fields = r.ReadInt32();
            long fieldsAt = r.BaseStream.Position;
            if (fields < 0 || fieldsAt + fields > bytes.Length) return Reject();
            r.BaseStream.Position = fieldsAt + fields;
            int length = r.ReadInt32();
            var hash = r.ReadBytes(32);
            long at = r.BaseStream.Position;
            if (length < 0 || at + length != bytes.Length) return Reject();
            var data = bytes.AsSpan((int)at, length);
            if (!SHA256.HashData(data).AsSpan().SequenceEqual(hash)) return Reject();
            payload = new ArraySegment<byte>(bytes, (int)at, length);
            r.BaseStream.Position = fieldsAt;
            header = r;
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            return Reject();
        }
    }

    bool Reject()
    {
        Interlocked.Increment(ref rejected);
        return false;
    }

    void Write(string key, byte kind, Action<BinaryWriter> fields, byte[] payload)
    {
        var path = PathOf(key);
        var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var fieldBytes = new MemoryStream();
            using (var fw = new BinaryWriter(fieldBytes, Encoding.UTF8, leaveOpen: true)) fields(fw);
            using (var w = new BinaryWriter(File.Create(temp), Encoding.UTF8))
            {
                w.Write(Magic);
                w.Write(FormatVersion);
                w.Write(version + "/" + key);
                w.Write(kind);
                w.Write((int)fieldBytes.Length);
                w.Write(fieldBytes.GetBuffer(), 0, (int)fieldBytes.Length);
                w.Write(payload.Length);
                w.Write(SHA256.HashData(payload));
                w.Write(payload);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a cache that cannot be written only costs the next start its time
            Log.Warning($"could not keep generated art '{key}' in {folder}: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { }
        }
    }
}
