/*
 * Times three stages of art generation in turn (textures, world, model gallery) and prints
 * triangle counts after the last two. All stages share one host and one art library, and the
 * stopwatch is restarted between them, so their order decides which stage pays for shared work.
 */
using System.Diagnostics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Bench;

/// <summary>Generation time of the procedural art and what it costs to draw: triangles of the world and of every model.</summary>
public static class ArtBench
{
    public static int Run(string[] args)
    {
        using var host = new GameHost();
        var scene = host.Scenes.Active;
        var sw = Stopwatch.StartNew();
        var art = ArtLibrary.Of(host);
        // The values are discarded: the reads are here so that any work they trigger falls into
        // this time and not into the world build's.
        _ = art.TigerSkins; _ = art.Icons; _ = art.NatureAtlas;
        Console.WriteLine($"textures (skins, icons, atlas): {sw.ElapsedMilliseconds} ms");
        sw.Restart();
        var world = new WorldArt(art);
        var root = WorldBuilder.Build(scene, world);
        Console.WriteLine($"world build: {sw.ElapsedMilliseconds} ms");
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        // Adds up the chunks' Mesh only; FarMesh is not part of the terrain figure.
        int terrain = world.Terrain.Chunks.Sum(c => c.Mesh.TriangleCount);
        int total = renderers.Sum(r => r.Mesh!.TriangleCount);
        Console.WriteLine($"world: {renderers.Length} renderers, {total} triangles (terrain {terrain}, terrain chunk {world.Terrain.Chunks[0].Mesh.TriangleCount}, far chunk {world.Terrain.Chunks[0].FarMesh.TriangleCount})");
        Console.WriteLine($"scenery: {world.Scenery.InstanceCount} instances in {world.Scenery.Batches.Count} batches");
        foreach (var b in world.Scenery.Batches) Console.WriteLine($"  {b.Mesh.Name,-14} {b.Mesh.TriangleCount,5} tris x {b.Transforms.Count}");
        sw.Restart();
        var gallery = GalleryScene.Build(scene);
        Console.WriteLine($"gallery build: {sw.ElapsedMilliseconds} ms");
        // The search starts at the gallery, so the world in the same scene is not counted.
        foreach (var rig in gallery.GetComponentsInChildren<Rig>())
        {
            var rs = rig.Object.GetComponentsInChildren<MeshRenderer>();
            Console.WriteLine($"  {rig.Object.Name,-14} {rs.Sum(r => r.Mesh!.TriangleCount),5} tris, {rs.Length} draws, {rig.Bones.Count} bones");
        }
        return 0;
    }
}
