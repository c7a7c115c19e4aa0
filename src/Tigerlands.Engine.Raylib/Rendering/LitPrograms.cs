/*
 * Builds the lit shader once per combination of options and hands the right build to each draw.
 * LitPrograms compiles the variants up front into one flat array, and For turns a draw's flags
 * into an index in it. Each frame SetFrame first writes the shared values into every variant, then
 * Apply picks one, writes the material's values and returns it for drawing. The uniforms and the
 * material belong to the variant, so a draw must follow its own Apply before the same variant is
 * applied again.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using EMaterial = Tigerlands.Engine.Assets.Material;
using static Tigerlands.Engine.Raylib.Uniforms;

namespace Tigerlands.Engine.Raylib;

/// <summary>One compiled variant of the lit shader, its uniform locations and a material that draws with it.</summary>
sealed unsafe class LitProgram
{
    public readonly Shader Shader;
    public readonly LitLocations Loc;
    public RMaterial Material;

    /// <summary>
    /// Throws InvalidOperationException when the shader does not build. LitPrograms catches just
    /// that type to fall back to CPU skinning, so the type matters.
    /// </summary>
    public LitProgram(Shaders.LitVariant variant)
    {
        Shader = RL.LoadShaderFromMemory(Shaders.LitVertex(variant), Shaders.LitFragment(variant));
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException($"the lit shader ({variant}) did not compile on this GPU");
        // raylib's instanced draw reads the per-instance matrix attribute from the model matrix
        // slot, so the slot must hold that attribute's location.
        if (variant.Instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        Loc = new LitLocations(Shader);
        Material = MaterialFor(Shader);
    }
}

/// <summary>
/// A lookup gives -1 for a uniform the variant does not have, and callers test for that on Bones,
/// ShadowMap and LightCount.
/// </summary>
sealed class LitLocations(Shader s)
{
    public readonly int Tint = RL.GetShaderLocation(s, "uTint"), Emission = RL.GetShaderLocation(s, "uEmission"),
        Tiling = RL.GetShaderLocation(s, "uTiling"), CamPos = RL.GetShaderLocation(s, "camPos"),
        SunDir = RL.GetShaderLocation(s, "sunDir"), SunColor = RL.GetShaderLocation(s, "sunColor"),
        SkyTop = RL.GetShaderLocation(s, "skyTop"), SkyHorizon = RL.GetShaderLocation(s, "skyHorizon"),
        FogColor = RL.GetShaderLocation(s, "fogColor"), AmbSky = RL.GetShaderLocation(s, "ambSky"),
        AmbGround = RL.GetShaderLocation(s, "ambGround"),
        ShadowStrength = RL.GetShaderLocation(s, "shadowStrength"),
        FogParams = RL.GetShaderLocation(s, "fogParams"), LightVP = RL.GetShaderLocation(s, "lightVP"),
        ShadowMap = RL.GetShaderLocation(s, "shadowMap"), LightCount = RL.GetShaderLocation(s, "lightCount"),
        LightPos = RL.GetShaderLocation(s, "lightPos"), LightColor = RL.GetShaderLocation(s, "lightColor"),
        LightDir = RL.GetShaderLocation(s, "lightDir"), Bones = RL.GetShaderLocation(s, "uBones");
}

/// <summary>
/// The lit shader's variants (instanced, skinned or neither; unlit, or lit with or without the shadow lookup and
/// with or without point and spot lights), with the frame's values (sun, sky, fog, shadow map, lights) set once per
/// frame and a material's per draw.
/// </summary>
sealed unsafe class LitPrograms : IDisposable
{
    /// <summary>The shadow map sits on a texture slot of its own that mesh drawing does not touch.</summary>
    public const int ShadowSlot = 10;

    // per way of placing vertices (plain, instanced, skinned): four lit (shadowed, lights) and one unlit
    const int PerPlacing = 5;
    /// <summary>
    /// These values are also the order of the blocks in the programs array: plain at 0 to 4,
    /// instanced at 5 to 9, skinned at 10 to 14.
    /// </summary>
    const int PlacePlain = 0, PlaceInstanced = 1, PlaceSkinned = 2;
    readonly LitProgram[] programs;
    readonly TextureCache textures;
    readonly Texture2D white;

    /// <summary>The skinned variants built on this GPU (else skinned meshes must be bent on the CPU).</summary>
    public bool Skinning { get; }

    public LitPrograms(bool shadowCompare, TextureCache textures, Texture2D white)
    {
        this.textures = textures;
        this.white = white;
        var built = new List<LitProgram>(3 * PerPlacing);
        // These ten are outside the try: without them nothing can be drawn, so a failure goes on
        // to the caller.
        for (int i = 0; i < 2 * PerPlacing; i++) built.Add(new LitProgram(Variant(i / PerPlacing, i % PerPlacing, shadowCompare)));
        try
        {
            for (int k = 0; k < PerPlacing; k++) built.Add(new LitProgram(Variant(PlaceSkinned, k, shadowCompare)));
            // A program can compile and still have no uBones location, so all five are checked
            // before skinning is reported.
            Skinning = built.GetRange(2 * PerPlacing, PerPlacing).All(p => p.Loc.Bones >= 0);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"skinning in the shaders is not available ({e.Message}); skinned meshes are bent on the CPU");
        }
        if (!Skinning)
        {
            // Drops whatever part of the skinned block was built. If the third one failed, the
            // list holds 12 and the last 2 are unloaded, which leaves the ten others at their
            // indices.
            foreach (var p in built.Skip(2 * PerPlacing)) RL.UnloadShader(p.Shader);
            built.RemoveRange(2 * PerPlacing, built.Count - 2 * PerPlacing);
        }
        programs = [.. built];
    }

    /// <summary>
    /// Decodes k as For encodes it: 0 bare, 1 lights, 2 shadowed, 3 both, 4 unlit. The two must
    /// change together.
    /// </summary>
    static Shaders.LitVariant Variant(int placing, int k, bool shadowCompare) =>
        new(Instanced: placing == PlaceInstanced, Unlit: k == 4, Shadowed: k is 2 or 3, Lights: k is 1 or 3, shadowCompare, Skinned: placing == PlaceSkinned);

    /// <summary>
    /// Instanced with shadows and lights gives 1 * 5 + 2 + 1 = 8. Skinned wins over instanced, and
    /// unlit ignores shadows and lights. Ask for skinned only when Skinning is true, or the index
    /// runs past the array.
    /// </summary>
    public LitProgram For(bool instanced, bool unlit, bool shadowed, bool lights, bool skinned = false) =>
        programs[(skinned ? PlaceSkinned : instanced ? PlaceInstanced : PlacePlain) * PerPlacing + (unlit ? 4 : (shadowed ? 2 : 0) + (lights ? 1 : 0))];

    /// <summary>The frame's values into every variant; <paramref name="lightViewProjection"/> in GL's clip depth.</summary>
    public void SetFrame(FramePlan plan, in Matrix4x4 lightViewProjection)
    {
        var settings = plan.Settings;
        float ambient = settings.AmbientIntensity;
        var lightVP = Matrix4x4.Transpose(lightViewProjection);
        // A constant has no address, and the upload below takes a pointer.
        int slot = ShadowSlot;
        foreach (var program in programs)
        {
            var shader = program.Shader;
            var loc = program.Loc;
            SetVec3(shader, loc.CamPos, plan.View.Position);
            SetVec3(shader, loc.SunDir, plan.SunDirection);
            SetColor3(shader, loc.SunColor, plan.SunColor);
            SetColor3(shader, loc.SkyTop, settings.SkyTop);
            SetColor3(shader, loc.SkyHorizon, settings.SkyHorizon);
            SetColor3(shader, loc.FogColor, settings.FogColor);
            SetColor3(shader, loc.AmbSky, settings.AmbientSky * ambient);
            SetColor3(shader, loc.AmbGround, settings.AmbientGround * ambient);
            SetFloat(shader, loc.ShadowStrength, settings.ShadowStrength);
            // Packed as start, end and an on/off flag of 1 or 0.
            SetVec3(shader, loc.FogParams, new Vector3(settings.FogStart, settings.FogEnd, settings.Fog ? 1f : 0f));
            RL.SetShaderValueMatrix(shader, loc.LightVP, lightVP);
            if (loc.ShadowMap >= 0) RL.SetShaderValue(shader, loc.ShadowMap, &slot, ShaderUniformDataType.Int);
            UploadLights(shader, loc, plan.Lights);
        }
    }

    /// <summary>The program for a draw, with the material's values set; its material is what to draw with.</summary>
    public LitProgram Apply(bool instanced, bool lights, EMaterial m, bool shadowed, bool skinned = false)
    {
        var program = For(instanced, m.Unlit, shadowed, lights, skinned);
        var shader = program.Shader;
        var loc = program.Loc;
        // Written into the variant's own material, so it replaces the texture of the previous draw
        // with this variant.
        program.Material.Maps[0].Texture = m.MainTexture != null ? textures.Get(m.MainTexture) : white;
        program.Material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        SetColor4(shader, loc.Tint, m.Color);
        SetColor3(shader, loc.Emission, m.Emission);
        SetFloat(shader, loc.Tiling, m.Tiling);
        return program;
    }

    static void UploadLights(Shader shader, LitLocations loc, LightChoice lights)
    {
        if (loc.LightCount < 0) return; // the variant without lights
        // Indexed without a check, so Picked must hold at most LightChoice.Max lights that are not
        // null.
        Span<Vector4> pos = stackalloc Vector4[LightChoice.Max], col = stackalloc Vector4[LightChoice.Max], dir = stackalloc Vector4[LightChoice.Max];
        int n = 0;
        foreach (var l in lights.Picked)
        {
            // Empty places are closed up: light, null, light fills entries 0 and 1 and gives a
            // count of 2.
            if (l == null) continue;
            var rad = l.Radiance;
            // The fourth component is the range, kept at 0.001 or more so that the shader never
            // gets zero.
            pos[n] = new Vector4(l.Transform.Position, MathF.Max(l.Range, 1e-3f));
            col[n] = new Vector4(rad.R, rad.G, rad.B, l.Type == LightType.Spot ? 2f : 1f);
            // A light looks down its local -Z. The fourth component is the cosine of half the
            // cone: 60 degrees gives cos 30, about 0.866. The clamp keeps the half angle within
            // 0.5 to 89.5 degrees, so the cosine stays above zero.
            dir[n] = new Vector4(Vector3.Transform(-Vector3.UnitZ, l.Transform.Rotation), MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad));
            n++;
        }
        SetInt(shader, loc.LightCount, n);
        // The whole array goes up whatever n is; the count set above tells how many entries are
        // filled.
        fixed (Vector4* p = pos) RL.SetShaderValueV(shader, loc.LightPos, p, ShaderUniformDataType.Vec4, LightChoice.Max);
        fixed (Vector4* p = col) RL.SetShaderValueV(shader, loc.LightColor, p, ShaderUniformDataType.Vec4, LightChoice.Max);
        fixed (Vector4* p = dir) RL.SetShaderValueV(shader, loc.LightDir, p, ShaderUniformDataType.Vec4, LightChoice.Max);
    }

    /// <summary>
    /// Unloads the shaders only; the texture cache and the white texture were passed in and are
    /// left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var program in programs) RL.UnloadShader(program.Shader);
    }
}
