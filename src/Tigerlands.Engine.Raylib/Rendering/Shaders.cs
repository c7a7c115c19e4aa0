/*
 * Assembles the GLSL text of the lit, depth and sky programs from shared string pieces; compiling
 * is left to callers such as ShadowMapPass, SkinnedCasters and SkyDome. A lit program needs
 * LitVertex and LitFragment built from the same LitVariant, because its defines decide which
 * outputs one stage writes and the other reads. SkyFunctions goes into both the lit vertex shader
 * and the sky's fragment shader, so fog and sky take the same uniforms. The slot constants are
 * written into the sources and also used by SkinAttributes when it binds its buffers, so the two
 * sides agree without asking the linker.
 */
namespace Tigerlands.Engine.Raylib;

/// <summary>GLSL 330 sources of the lit, depth and sky shaders.</summary>
static class Shaders
{
    /// <summary>
    /// Fixed attribute slots of the per-instance matrix, clear of the mesh attributes: left to the
    /// linker, a shader without normals or colours would put it over theirs and corrupt the mesh's
    /// vertex array for every later draw.
    /// </summary>
    public const int InstanceLocation = 10;

    /// <summary>
    /// What a variant of the lit shader does, as the defines its sources are built with. Each is a program of
    /// its own rather than a branch on a uniform: a software rasteriser runs both sides of a branch for every pixel.
    /// </summary>
    /// <remarks>Skinned variants bend each vertex by its bones first; they are never instanced (each animal has its own pose).</remarks>
    public readonly record struct LitVariant(bool Instanced, bool Unlit, bool Shadowed, bool Lights, bool ShadowCompare, bool Skinned = false)
    {
        /// <summary>
        /// Settles flags that exclude each other: Unlit drops SHADOWED and LIGHTS, and Instanced
        /// drops SKINNED. Unlit, Shadowed and Lights together thus give only "#define UNLIT". Two
        /// unequal variants can therefore yield the same text. SHADOW_COMPARE passes through
        /// unchecked, but only the SHADOWED part of the fragment shader reads it. Each define ends
        /// in a newline because a directive runs to the end of its line.
        /// </summary>
        public string Defines =>
            (Instanced ? "#define INSTANCED\n" : "") + (Unlit ? "#define UNLIT\n" : "") +
            (Shadowed && !Unlit ? "#define SHADOWED\n" : "") + (Lights && !Unlit ? "#define LIGHTS\n" : "") +
            (ShadowCompare ? "#define SHADOW_COMPARE\n" : "") + (Skinned && !Instanced ? "#define SKINNED\n" : "");
    }

    /// <summary>
    /// The version line must come first, then the defines, then the declarations the body relies
    /// on. An instanced program takes its matrix as an attribute, and a mat4 fills four slots, here
    /// 10 to 13; other programs take matModel and matNormal as uniforms. The skinning test must
    /// match the one in Defines: with SKINNED defined but SkinFunctions left out, main would call a
    /// SkinMatrix that does not exist.
    /// </summary>
    public static string LitVertex(LitVariant v) =>
        "#version 330\n" + v.Defines +
        (v.Instanced ? "layout(location = " + InstanceLocation + ") in mat4 instanceTransform;\n" : "uniform mat4 matModel;\nuniform mat4 matNormal;\n")
        + (v.Skinned && !v.Instanced ? SkinFunctions : "") + SkyFunctions + "\n" + LitVertexBody;

    /// <summary>Attribute slots of the bone indices and weights of skinned meshes, clear of the mesh attributes and the instance matrix.</summary>
    public const int BoneIndexLocation = 6, BoneWeightLocation = 7;

    /// <summary>Most bones a skinned mesh may have on the GPU; meshes with more are bent on the CPU.</summary>
    public const int MaxBones = 32;

    /// <summary>The bone palette and the blend of a vertex's four bones.</summary>
    static string SkinFunctions =>
        "layout(location = " + BoneIndexLocation + ") in vec4 vertexBones;\n" +
        "layout(location = " + BoneWeightLocation + ") in vec4 vertexWeights;\n" +
        "uniform mat4 uBones[" + MaxBones + "];\n" + """
        mat4 SkinMatrix()
        {
            ivec4 i = ivec4(vertexBones + 0.5);
            return uBones[i.x] * vertexWeights.x + uBones[i.y] * vertexWeights.y + uBones[i.z] * vertexWeights.z + uBones[i.w] * vertexWeights.w;
        }

        """;

    /// <summary>
    /// The lit fragment shader. Diffuse light is worked out per vertex (the art is low-poly and has no
    /// highlights, so the look does not change); a pixel only fetches its texture, looks its shadow up and
    /// takes its share of fog. Point and spot lights stay per pixel, in the variant for the surfaces they reach.
    /// </summary>
    public static string LitFragment(LitVariant v) => "#version 330\n" + v.Defines + LitFragmentBody;

    /// <summary>
    /// Without instancing mvp already holds the model matrix and takes the local position; with
    /// instancing it takes the world position. Fog start must lie below its end for smoothstep to
    /// be defined: with start 50, end 150 and fog on, a vertex 100 away gets amount 0.5, so its
    /// colour is halved and half the fog colour goes to fragFog. Capping the shadow depth at 1.0
    /// keeps points beyond the light's far plane lit, as a cleared map holds 1.0. A vertex 0.04
    /// from the map's border gets 0.48 of the shadow strength, and one outside gets none.
    /// </summary>
    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // model, view and projection in one, made once per draw (instanced: view and projection)
        uniform mat4 mvp;
        uniform float uTiling;
        uniform vec4 uTint;
        uniform vec3 uEmission;
        uniform vec3 camPos;
        uniform vec3 fogParams;   // start, end, on
        // a rasteriser sets up and steps each output per triangle and pixel, so they are packed in few
        out vec4 fragUvLight;     // texture coordinates; facing the sun, facing up (both -1..1, from the front face)
        out vec4 fragColor;       // the vertex's colour with the material's tint, less the fog's share
        out vec3 fragFog;         // the fog's share of the colour, and of the glow it hides
        #ifdef SHADOWED
        uniform mat4 lightVP;
        uniform float shadowStrength;
        out vec4 fragShadow;      // shadow-map coordinates and biased depth (0..1), and how much the map counts
        #endif
        #ifdef LIGHTS
        out vec3 fragPos;
        out vec3 fragNormal;
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            mat3 nrm = mat3(instanceTransform);
        #else
            mat4 model = matModel;
            mat3 nrm = mat3(matNormal);
        #endif
        #ifdef SKINNED
            // the palette bends rest space into the object's space; the rest is as for a rigid mesh
            mat4 skin = SkinMatrix();
            vec4 local = skin * vec4(vertexPosition, 1.0);
            vec3 localNormal = mat3(skin) * vertexNormal;
        #else
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 localNormal = vertexNormal;
        #endif
            vec4 world = model * local;
            vec3 n = normalize(nrm * localNormal);
            // the fog takes the sky's colour along the view ray; colour and amount change slowly, so a vertex is close enough
            vec3 toEye = world.xyz - camPos;
            float amount = fogParams.z * smoothstep(fogParams.x, fogParams.y, length(toEye));
            // mixing the fog in is linear, so a pixel only adds this share to its own, which is scaled down here
            fragColor = vertexColor * uTint * vec4(vec3(1.0 - amount), 1.0);
            fragFog = mix(fogColor, fogSkyColor(normalize(toEye)), 0.6) * amount + uEmission * (1.0 - amount);
        #ifdef UNLIT
            fragUvLight = vec4(vertexTexCoord * uTiling, 0.0, 0.0);
        #else
            fragUvLight = vec4(vertexTexCoord * uTiling, dot(n, -sunDir), n.y);
        #endif
        #ifdef SHADOWED
            // nudge along the normal so a surface does not shadow itself; the light's projection is orthographic
            vec3 sp = (lightVP * vec4(world.xyz + n * 0.04, 1.0)).xyz * 0.5 + 0.5;
            // the depth bias and the fade to lit at the square's border change slowly across a surface: a vertex
            // works them out, so a pixel only fetches (the bias by how squarely either face meets the sun)
            sp.z = min(sp.z - mix(0.0012, 0.0003, abs(dot(n, -sunDir))), 1.0);
            vec2 border = min(sp.xy, 1.0 - sp.xy);
            fragShadow = vec4(sp, clamp(min(border.x, border.y) * 12.0, 0.0, 1.0) * shadowStrength);
        #endif
        #ifdef LIGHTS
            fragPos = world.xyz;
            fragNormal = n;
        #endif
        #ifdef INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * local;
        #endif
        }
        """;

    /// <summary>
    /// Both functions expect unit vectors: a dot product of 1.01 raised to the 600th power is near
    /// 400 and would flood the sun disc. At h = 0 both gradients give skyHorizon, so the halves
    /// meet without a seam; at h = 1 the weight is 1.281 - 0.281 = 1, exactly skyTop. At h = 0.25
    /// it is 0.541, against 0.536 for the true power. Below the horizon the colour settles at h =
    /// -1/3. A change to the gradient or the glow belongs in both functions, or distant fogged
    /// surfaces drift away from the sky behind them.
    /// </summary>
    const string SkyFunctions = """
        uniform vec3 sunDir;      // direction the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        vec3 skyColor(vec3 dir)
        {
            float h = dir.y;
            // h^0.45 from two square roots (within 0.007): a pow is a log and an exponential per pixel
            float r = sqrt(clamp(h, 0.0, 1.0));
            vec3 up = mix(skyHorizon, skyTop, r * (1.281 - 0.281 * sqrt(r)));
            vec3 down = mix(skyHorizon, fogColor * 0.85, clamp(-h * 3.0, 0.0, 1.0));
            vec3 c = h >= 0.0 ? up : down;
            float s = max(dot(dir, -sunDir), 0.0);
            // s^4, s^24 and s^600 by squaring: a pow is a log and an exponential per pixel
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32;
            float s128 = s64 * s64, s256 = s128 * s128, s512 = s256 * s256;
            float s24 = s16 * s8, s600 = s512 * s64 * s16 * s8;
            c += sunColor * (s600 * 2.5 + s24 * 0.28 + s4 * 0.10);
            return c;
        }
        // the sky as the fog sees it, for every vertex: the square root for the gradient's power and no sun disc,
        // which is too small to tint fog
        vec3 fogSkyColor(vec3 dir)
        {
            float h = dir.y;
            vec3 up = mix(skyHorizon, skyTop, sqrt(clamp(h, 0.0, 1.0)));
            vec3 down = mix(skyHorizon, fogColor * 0.85, clamp(-h * 3.0, 0.0, 1.0));
            vec3 c = h >= 0.0 ? up : down;
            float s = max(dot(dir, -sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            c += sunColor * (s16 * s8 * 0.28 + s4 * 0.10);
            return c;
        }
        """;

    /// <summary>
    /// Fog is added after lighting, since fragFog is already weighted and must not be lit again.
    /// The ambient mix maps the upward share from -1..1 to 0..1, so a floor takes ambSky, a wall
    /// half of each and a ceiling ambGround. A shadow strength of 0.6 leaves 0.4 of the sunlight in
    /// full shadow. A point light falls off with the square of the remaining range: a quarter at
    /// half range, nothing at its end. A spot with a cosine of 0.8 fades in between 0.8 and 0.85.
    /// lightCount must stay within the four array entries, and each range above zero.
    /// </summary>
    const string LitFragmentBody = """
        in vec4 fragUvLight;
        in vec4 fragColor;
        in vec3 fragFog;
        uniform sampler2D texture0;
        out vec4 finalColor;
        #ifndef UNLIT
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        #endif
        #ifdef SHADOWED
        in vec4 fragShadow;
        #ifdef SHADOW_COMPARE
        // compared in the sampler: the fetch weighs four texels, which softens the edges
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        // 1 lit, 0 in full shadow; fades to lit at the border of the shadowed square
        float shadowAt()
        {
        #ifdef SHADOW_COMPARE
            float lit = texture(shadowMap, fragShadow.xyz);
        #else
            float lit = step(fragShadow.z, texture(shadowMap, fragShadow.xy).r);
        #endif
            return 1.0 - fragShadow.w + lit * fragShadow.w;
        }
        #endif
        #ifdef LIGHTS
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform int lightCount;
        uniform vec4 lightPos[4];     // xyz, range
        uniform vec4 lightColor[4];   // radiance, type (1 point, 2 spot)
        uniform vec4 lightDir[4];     // xyz, cos of half angle
        vec3 pointLights(vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i].xyz - fragPos;
                float len = length(d);
                vec3 l = d / max(len, 1e-4);
                float att = clamp(1.0 - len / lightPos[i].w, 0.0, 1.0);
                att *= att;
                if (lightColor[i].w > 1.5)
                {
                    float c = dot(-l, lightDir[i].xyz);
                    att *= smoothstep(lightDir[i].w, mix(lightDir[i].w, 1.0, 0.25), c);
                }
                sum += lightColor[i].rgb * att * max(dot(n, l), 0.0);
            }
            return sum;
        }
        #endif
        void main()
        {
            vec4 albedo = texture(texture0, fragUvLight.xy) * fragColor;
        #ifdef UNLIT
            vec3 col = albedo.rgb;
        #else
            // the back of a double-sided surface faces the other way
            float side = gl_FrontFacing ? 1.0 : -1.0;
            float ndl = max(fragUvLight.z * side, 0.0);
            vec3 light = mix(ambGround, ambSky, fragUvLight.w * side * 0.5 + 0.5);
        #ifdef SHADOWED
            light += sunColor * (ndl * shadowAt());
        #else
            light += sunColor * ndl;
        #endif
        #ifdef LIGHTS
            light += pointLights(normalize(fragNormal) * side);
        #endif
            vec3 col = albedo.rgb * light;
        #endif
            finalColor = vec4(col + fragFog, albedo.a);
        }
        """;

    /// <summary>
    /// MODEL lets one body serve both cases: without instancing mvp already places the mesh, so it
    /// is the identity; with instancing mvp holds only the light's view and projection and each
    /// instance brings its own matrix. ShadowMapPass looks instanceTransform up by name, so
    /// renaming it here means renaming it there.
    /// </summary>
    public static string DepthVertex(bool instanced) =>
        "#version 330\n" + (instanced ? "layout(location = " + InstanceLocation + ") in mat4 instanceTransform;\n#define MODEL instanceTransform\n" : "#define MODEL mat4(1.0)\n") + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (MODEL * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>The shadow pass's vertex shader for skinned meshes: bent by the palette, then placed.</summary>
    public static string SkinnedDepthVertex =>
        "#version 330\n" + SkinFunctions + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (SkinMatrix() * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>
    /// The colour goes nowhere in the shadow maps, whose framebuffers carry only a depth
    /// attachment; the rasteriser writes the depth itself. Nothing is discarded, so a caster with a
    /// see-through texture still shadows with its whole shape. The rigid, instanced and skinned
    /// depth programs share it.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The direction is the vertex position before any matrix, which equals the world direction
    /// from the eye only because SkyDome centres the sphere there and scales it evenly. A rotation
    /// in matModel would move the vertices but not the colours.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 dirWorld;
        void main()
        {
            dirWorld = vertexPosition;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = matProjection * (matView * world);
        }
        """;

    /// <summary>
    /// Interpolating between unit vectors shortens them inside a triangle, so each pixel normalises
    /// again. A length of 0.99 alone would cut the sun disc's 600th power to about 0.002.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 dirWorld;
        out vec4 finalColor;
        """ + "\n" + SkyFunctions + "\n" + """
        void main() { finalColor = vec4(skyColor(normalize(dirWorld)), 1.0); }
        """;
}
