/*
 * Checks that a GeneratedArtCache gives back textures, clips, meshes and plain data from its
 * folder, and makes them again when a kept file cannot be used. A test usually fills the folder
 * through one cache, may spoil the files, then asks a second cache on the same folder, whose
 * makers count their calls or throw. Hits and Rejected on that cache tell whether a file was used
 * or turned away. The Make helpers must give the same values on each call, because the expected
 * art is built afresh for comparison.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Storage;

public sealed class GeneratedArtCacheTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases apart; otherwise one could find files kept by another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tigerlands-tests", "art-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that does not exist throws DirectoryNotFoundException, which is an
        // IOException, so cleanup does not fail a test that made none.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Unequal sides and a different formula for each channel make swapped dimensions or channels
    /// show up. The values stay within 0 to 255, so no cast wraps.
    /// </summary>
    static Texture MakeTexture()
    {
        var t = new Texture(5, 3, "Stripes") { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Point, Mipmaps = false };
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i * 17), (byte)(255 - i), (byte)(i * 3), (byte)(200 + i));
        return t;
    }

    // drawn with its smaller levels: those are made with it and kept in the same file
    static Texture MakeMipped()
    {
        var t = new Texture(8, 4, "Mipped");
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i * 7), (byte)(i * 5), (byte)(255 - i * 3), (byte)(i * 8));
        return t;
    }

    static AudioClip MakeClip() => new("Chirp", [.. Enumerable.Range(0, 64).Select(i => MathF.Sin(i * 0.3f))], 22050, 2);

    /// <summary>
    /// Three kinds of entry: a mesh with normals, UVs and colors, an empty slot that must stay
    /// null, and a mesh given positions and indices alone.
    /// </summary>
    static Mesh?[] MakeMeshes()
    {
        var a = new Mesh { Name = "Cell_0" };
        a.Set([new(0, 0, 0), new(1, 0, 0), new(0, 2, 1)], [0, 1, 2], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitZ],
            [new(0, 0), new(1, 0), new(0, 1)], [new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8), new Color32(9, 10, 11, 12)]);
        var b = new Mesh { Name = "Cell_0_Far" };
        b.Set([new(-1, -1, -1), new(3, 0, 0), new(0, 5, 0), new(0, 0, 7)], [0, 1, 2, 0, 2, 3]);
        return [a, null, b];
    }

    // Baked data of another kind (a walkable grid, height samples): here a run of whole numbers.
    static int[] MakeData() => [.. Enumerable.Range(0, 50).Select(i => i * i - 7)];

    static byte[] WriteData(int[] v) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(v.AsSpan()).ToArray();

    /// <summary>
    /// Null tells the cache that the bytes are of no use. The length check is needed because Cast
    /// drops a remainder silently: 202 bytes would read as 50 numbers. ToArray copies them, since a
    /// span over the caller's bytes cannot be kept.
    /// </summary>
    static int[]? ReadData(ReadOnlySpan<byte> b) => b.Length % 4 == 0 ? System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(b).ToArray() : null;

    static void AssertSame(Texture want, Texture got)
    {
        Assert.Equal((want.Width, want.Height, want.Name, want.Wrap, want.Filter, want.Mipmaps), (got.Width, got.Height, got.Name, got.Wrap, got.Filter, got.Mipmaps));
        Assert.Equal(want.Pixels, got.Pixels);
        if (want.UsesMips)
        {
            // Checked before MipPixels is called, to see that the levels came with the texture;
            // their contents are then compared with levels computed from the expected one.
            Assert.True(got.HasMipPixels);
            Assert.Equal(MipChain.Below(want), got.MipPixels());
        }
    }

    static void AssertSame(Mesh?[] want, Mesh?[] got)
    {
        Assert.Equal(want.Length, got.Length);
        for (int i = 0; i < want.Length; i++)
        {
            if (want[i] == null)
            {
                Assert.Null(got[i]);
                continue;
            }
            var (w, g) = (want[i]!, got[i]!);
            Assert.Equal(w.Name, g.Name);
            Assert.Equal(w.Positions, g.Positions);
            Assert.Equal(w.Normals, g.Normals);
            Assert.Equal(w.UVs, g.UVs);
            Assert.Equal(w.Colors, g.Colors);
            Assert.Equal(w.Indices, g.Indices);
            Assert.Equal(w.Bounds.Center, g.Bounds.Center);
            Assert.Equal(w.Bounds.Extents, g.Bounds.Extents);
        }
    }

    [Fact]
    public void What_one_run_makes_the_next_reads_back_without_making_it()
    {
        var first = new GeneratedArtCache(dir, "v1");
        AssertSame(MakeTexture(), first.Texture("tex", MakeTexture));
        Assert.Equal(MakeClip().Samples, first.Clip("clip", MakeClip).Samples);
        AssertSame(MakeMeshes(), first.Meshes("meshes", MakeMeshes));
        Assert.Equal(MakeData(), first.Data("data", MakeData, WriteData, ReadData));
        AssertSame(MakeMipped(), first.Texture("mipped", MakeMipped));

        var next = new GeneratedArtCache(dir, "v1");
        // A maker that throws turns a miss into a failed test, which equal contents alone would
        // not show.
        AssertSame(MakeTexture(), next.Texture("tex", () => throw new InvalidOperationException("made again")));
        var clip = next.Clip("clip", () => throw new InvalidOperationException("made again"));
        Assert.Equal((MakeClip().Name, 22050, 2), (clip.Name, clip.SampleRate, clip.Channels));
        Assert.Equal(MakeClip().Samples, clip.Samples);
        AssertSame(MakeMeshes(), next.Meshes("meshes", () => throw new InvalidOperationException("made again")));
        Assert.Equal(MakeData(), next.Data<int[]>("data", () => throw new InvalidOperationException("made again"), WriteData, ReadData));
        AssertSame(MakeMipped(), next.Texture("mipped", () => throw new InvalidOperationException("made again")));
        Assert.Equal((5, 0), (next.Hits, next.Rejected));
    }

    /// <summary>
    /// Each name picks a case of the switch below except "other version", which has none: there the
    /// bytes stay as written and the writer's version is what differs.
    /// </summary>
    public static TheoryData<string> Damages => ["payload byte", "header byte", "cut short", "empty", "other version", "other key's file", "older format"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_stale_or_damaged_file_is_made_afresh_and_rewritten(string damage)
    {
        // The reader counts the files of "v0" as rejected, not absent, so both versions share a
        // path and the version has to be told from the file.
        var writer = new GeneratedArtCache(dir, damage == "other version" ? "v0" : "v1");
        writer.Texture("tex", MakeTexture);
        writer.Meshes("meshes", MakeMeshes);
        writer.Data("data", MakeData, WriteData, ReadData);
        writer.Texture("mipped", MakeMipped);
        // Has the same 5 by 3 size as "tex", so when its whole file is copied there, the size
        // cannot give the swap away.
        writer.Texture("other", () => new Texture(5, 3, "Other"));
        foreach (var key in new[] { "tex", "meshes", "data", "mipped" })
        {
            var path = writer.PathOf(key);
            var bytes = File.ReadAllBytes(path);
            switch (damage)
            {
                case "payload byte": bytes[^5] ^= 0x40; break;
                case "header byte": bytes[12] ^= 0x01; break;
                case "cut short": bytes = bytes[..^7]; break;
                case "empty": bytes = []; break;
                case "other key's file": bytes = File.ReadAllBytes(writer.PathOf("other")); break;
                // Puts the number 1 into bytes 4 to 7 and leaves the rest as it was.
                case "older format": BitConverter.GetBytes(1).CopyTo(bytes, 4); break; // before the smaller levels were kept
            }
            File.WriteAllBytes(path, bytes);
        }

        var reader = new GeneratedArtCache(dir, "v1");
        int made = 0;
        AssertSame(MakeTexture(), reader.Texture("tex", () => { made++; return MakeTexture(); }));
        AssertSame(MakeMeshes(), reader.Meshes("meshes", () => { made++; return MakeMeshes(); }));
        Assert.Equal(MakeData(), reader.Data("data", () => { made++; return MakeData(); }, WriteData, ReadData));
        AssertSame(MakeMipped(), reader.Texture("mipped", () => { made++; return MakeMipped(); }));
        // One maker call and one rejection for each of the four spoiled keys: a file that is there
        // but unusable counts as rejected, even when it is empty.
        Assert.Equal(4, made);
        Assert.Equal(4, reader.Rejected);

        // made afresh, the files are whole again
        var after = new GeneratedArtCache(dir, "v1");
        AssertSame(MakeTexture(), after.Texture("tex", () => throw new InvalidOperationException("made again")));
        AssertSame(MakeMeshes(), after.Meshes("meshes", () => throw new InvalidOperationException("made again")));
        Assert.Equal(MakeData(), after.Data<int[]>("data", () => throw new InvalidOperationException("made again"), WriteData, ReadData));
        AssertSame(MakeMipped(), after.Texture("mipped", () => throw new InvalidOperationException("made again")));
    }

    // Sound bytes (the hash matches) of meshes that do not hold together: an index past the positions, in one of
    // many meshes read side by side, turns the whole file away.
    [Fact]
    public void Kept_meshes_with_an_index_past_their_positions_are_made_afresh()
    {
        // Slots such as 3, 10 and 31 are null, but 29 % 7 is 1, so the broken mesh exists. Its
        // last index is 3, where three positions allow 0 to 2.
        Mesh?[] Many(bool broken) => [.. Enumerable.Range(0, 40).Select(i =>
        {
            var m = new Mesh { Name = $"Cell_{i}" };
            m.Set([new(i, 0, 0), new(i, 1, 0), new(i, 0, 1)], [0, 1, broken && i == 29 ? 3 : 2]);
            return i % 7 == 3 ? null : m;
        })];
        // Written through the cache itself, so the hash fits the broken meshes and the check of
        // their indices has to refuse them.
        new GeneratedArtCache(dir, "v1").Meshes("cells", () => Many(broken: true));
        var reader = new GeneratedArtCache(dir, "v1");
        int made = 0;
        AssertSame(Many(broken: false), reader.Meshes("cells", () => { made++; return Many(broken: false); }));
        // One bad mesh costs the whole array: one maker call, one rejection and no hit, though the
        // other meshes were sound.
        Assert.Equal((1, 1, 0), (made, reader.Rejected, reader.Hits));
        AssertSame(Many(broken: false), new GeneratedArtCache(dir, "v1").Meshes("cells", () => throw new InvalidOperationException("made again")));
    }

    [Theory]
    [InlineData("answers null")]
    [InlineData("throws")]
    public void Whole_bytes_that_the_reader_refuses_are_made_afresh_and_rewritten(string refusal)
    {
        // a hash that matches says the file is as written, not that it holds what this build reads
        new GeneratedArtCache(dir, "v1").Data("data", () => new int[] { 1, 2, 3 }, WriteData, ReadData);
        // Both ways of refusing must end alike, so an exception from the reader may not get
        // through to the caller.
        ReadData<int[]> refuse = refusal == "throws" ? _ => throw new ArgumentOutOfRangeException(nameof(refusal)) : _ => null;

        var reader = new GeneratedArtCache(dir, "v1");
        Assert.Equal(MakeData(), reader.Data("data", MakeData, WriteData, refuse));
        Assert.Equal((0, 1), (reader.Hits, reader.Rejected));
        Assert.Equal(MakeData(), new GeneratedArtCache(dir, "v1").Data<int[]>("data", () => throw new InvalidOperationException("made again"), WriteData, ReadData));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_still_gives_the_art()
    {
        Directory.CreateDirectory(dir);
        // A plain file stands where the cache wants its folder, so nothing can be kept. Neither
        // the constructor nor the calls may throw, and the repeated call must give the texture
        // again without a hit.
        var blocked = Path.Combine(dir, "a-file");
        File.WriteAllText(blocked, "not a folder");
        var cache = new GeneratedArtCache(blocked, "v1");
        AssertSame(MakeTexture(), cache.Texture("tex", MakeTexture));
        AssertSame(MakeTexture(), cache.Texture("tex", MakeTexture));
        Assert.Equal(0, cache.Hits);
    }
}
