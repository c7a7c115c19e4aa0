using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tigerlands.Bench;

/// <summary>
/// The machine's limit for a triangle count: one mesh of that many triangles filling the screen once,
/// drawn with the library's default shader and nothing else (no shadows, no sky, no overlays).
/// A view of the game is judged against this frame drawn in the same run.
/// </summary>
sealed class OneMeshLimit : IDisposable
{
    readonly Dictionary<int, Raylib_cs.Mesh> meshes = [];
    Material material;
    bool loaded;

    /// <summary>
    /// Draws one frame of <paramref name="triangles"/> triangles (rounded to a grid) and swaps; with the
    /// default shader unless <paramref name="with"/> gives another material (<paramref name="prepare"/> runs inside the 3D mode first).
    /// </summary>
    public void DrawFrame(int triangles, Func<Material?>? with = null, Action<Material>? prepare = null)
    {
        if (!loaded)
        {
            this.material = RL.LoadMaterialDefault();
            loaded = true;
        }
        var mesh = MeshOf(triangles);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        float aspect = h > 0 ? (float)w / h : 1f;
        const float fov = 60f, distance = 10f;
        float halfH = MathF.Tan(fov * 0.5f * MathF.PI / 180f) * distance * 1.05f;
        RL.BeginDrawing();
        RL.ClearBackground(new Color(49, 77, 121, 255));
        RL.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, fov, CameraProjection.Perspective));
        // the plane lies in XZ facing up: stand it up to face the eye, sized to the view
        var model = Matrix4x4.CreateScale(2f * halfH * aspect, 1f, 2f * halfH)
                    * Matrix4x4.CreateRotationX(MathF.PI / 2f)
                    * Matrix4x4.CreateTranslation(0, 0, -distance);
        prepare?.Invoke(material);
        var draw = with?.Invoke() ?? material;
        RL.DrawMesh(mesh, draw, Matrix4x4.Transpose(model));
        RL.EndMode3D();
        RL.EndDrawing();
    }

    Raylib_cs.Mesh MeshOf(int triangles)
    {
        // a plane of rx by rz cells has 2 rx rz triangles: cells as near square in screen space as the count allows
        int cells = Math.Max(1, triangles / 2);
        int rz = Math.Max(1, (int)MathF.Round(MathF.Sqrt(cells * 9f / 16f)));
        int rx = Math.Max(1, (int)MathF.Round((float)cells / rz));
        int key = rx * 100_000 + rz;
        if (!meshes.TryGetValue(key, out var m))
        {
            m = RL.GenMeshPlane(1f, 1f, rx, rz);
            meshes[key] = m;
        }
        return m;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) RL.UnloadMesh(m);
        meshes.Clear();
    }
}
