/*
 * Hands values to shaders and converts engine colours and projections to the forms raylib and
 * OpenGL take. The setters skip a negative location, raylib's answer for a uniform the shader
 * lacks, so callers need not check for it.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Tigerlands.Engine.Color;

namespace Tigerlands.Engine.Raylib;

/// <summary>Shader values and the matrix conventions between the engine and GL.</summary>
static unsafe class Uniforms
{
    public static void SetFloat(Shader s, int loc, float v) { if (loc >= 0) RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float); }
    public static void SetInt(Shader s, int loc, int v) { if (loc >= 0) RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int); }
    public static void SetVec3(Shader s, int loc, Vector3 v) { if (loc >= 0) RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3); }
    public static void SetColor3(Shader s, int loc, EColor c) => SetVec3(s, loc, new Vector3(c.R, c.G, c.B));
    public static void SetColor4(Shader s, int loc, EColor c) { var v = new Vector4(c.R, c.G, c.B, c.A); if (loc >= 0) RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4); }

    public static Raylib_cs.Color ToRl(EColor c) { var b = c.ToColor32(); return new Raylib_cs.Color(b.R, b.G, b.B, b.A); }

    /// <summary>A clip-depth 0..1 projection turned into OpenGL's -1..1.</summary>
    public static Matrix4x4 GlDepth(in Matrix4x4 p)
    {
        // Row vectors put the remap on the right, after the projection: z becomes 2z - w, so after
        // the divide depth 0 gives -1, 0.5 gives 0 and 1 gives 1.
        var remap = Matrix4x4.Identity;
        remap.M33 = 2f;
        remap.M43 = -1f;
        return p * remap;
    }

    public static Raylib_cs.Material MaterialFor(Shader s)
    {
        // raylib allocates a map array on each call, so keep the material rather than making one
        // per draw.
        var m = RL.LoadMaterialDefault();
        m.Shader = s;
        return m;
    }
}
