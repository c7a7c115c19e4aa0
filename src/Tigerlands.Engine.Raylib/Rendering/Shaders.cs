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

    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 lightVP;
        uniform float uTiling;
        uniform vec3 camPos;
        out vec3 fragPos;
        out vec3 fragFog;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadow;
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
            mat4 skin = SkinMatrix();
            vec4 local = skin * vec4(vertexPosition, 1.0);
            vec3 localNormal = mat3(skin) * vertexNormal;
        #else
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 localNormal = vertexNormal;
        #endif
            vec4 world = model * local;
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord * uTiling;
            fragNormal = normalize(nrm * localNormal);
            fragColor = vertexColor;
            // the fog takes the sky's colour along the view ray; it changes slowly, so a vertex is close enough
            fragFog = mix(fogColor, skyColor(normalize(world.xyz - camPos)), 0.6);
            // nudge along the normal so a surface does not shadow itself
            fragShadow = lightVP * vec4(world.xyz + fragNormal * 0.04, 1.0);
            // matrix times vector from the right: the software rasteriser does not fold the matrix product per draw
            gl_Position = matProjection * (matView * world);
        }
        """;

    public static string LitVertex(bool instanced, bool skinned = false) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\nlayout(location = " + InstanceLocation + ") in mat4 instanceTransform;\n" : "uniform mat4 matModel;\nuniform mat4 matNormal;\n")
        + (skinned ? SkinFunctions : "") + SkyFunctions + "\n" + LitVertexBody;

    /// <summary>Attribute slots of the bone indices and weights of skinned meshes, clear of the mesh attributes and the instance matrix.</summary>
    public const int BoneIndexLocation = 6, BoneWeightLocation = 7;

    /// <summary>Most bones a skinned mesh may have on the GPU; meshes with more are bent on the CPU.</summary>
    public const int MaxBones = 32;

    /// <summary>The bone palette and the blend of a vertex's four bones.</summary>
    static string SkinFunctions => "#define SKINNED\n" +
        "layout(location = " + BoneIndexLocation + ") in vec4 vertexBones;\n" +
        "layout(location = " + BoneWeightLocation + ") in vec4 vertexWeights;\n" +
        "uniform mat4 uBones[" + MaxBones + "];\n" + """
        mat4 SkinMatrix()
        {
            ivec4 i = ivec4(vertexBones + 0.5);
            return uBones[i.x] * vertexWeights.x + uBones[i.y] * vertexWeights.y + uBones[i.z] * vertexWeights.z + uBones[i.w] * vertexWeights.w;
        }

        """;

    const string SkyFunctions = """
        uniform vec3 sunDir;      // direction the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        vec3 skyColor(vec3 dir)
        {
            float h = dir.y;
            vec3 up = mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.45));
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
        """;

    /// <summary>
    /// The lit fragment shader; <paramref name="shadowCompare"/> when the shadow map compares in its sampler,
    /// <paramref name="lights"/> for the variant that adds point and spot lights (a loop over lights costs
    /// a software rasteriser much even when it runs no turn, so surfaces no light reaches go without it).
    /// </summary>
    public static string LitFragment(bool shadowCompare, bool lights) =>
        "#version 330\n" + (shadowCompare ? "#define SHADOW_COMPARE\n" : "") + (lights ? "#define LIGHTS\n" : "") + LitFragmentBody;

    const string LitFragmentBody = """
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadow;
        in vec3 fragFog;
        uniform sampler2D texture0;
        #ifdef SHADOW_COMPARE
        // compared in the sampler: one fetch weighs four texels, so two fetches give soft edges
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 uTint;
        uniform vec3 uEmission;
        uniform float uUnlit;
        uniform float uReceiveShadows;
        uniform vec3 camPos;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform float shadowOn;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec3 fogParams;   // start, end, on
        #ifdef LIGHTS
        uniform int lightCount;
        uniform vec4 lightPos[4];     // xyz, range
        uniform vec4 lightColor[4];   // radiance, type (1 point, 2 spot)
        uniform vec4 lightDir[4];     // xyz, cos of half angle
        #endif
        uniform vec3 sunDir;      // direction the sunlight travels
        uniform vec3 sunColor;
        out vec4 finalColor;
        float shadowTap(vec2 uv, float z)
        {
        #ifdef SHADOW_COMPARE
            return texture(shadowMap, vec3(uv, z));
        #else
            return step(z, texture(shadowMap, uv).r);
        #endif
        }
        float shadowAt(vec3 n)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float ndl = max(dot(n, -sunDir), 0.0);
            float bias = mix(0.0012, 0.0003, ndl);
            vec2 o = vec2(shadowTexel * 0.6, shadowTexel * 0.3);
            float lit = shadowTap(p.xy + o, p.z - bias) + shadowTap(p.xy - o, p.z - bias);
            lit *= 0.5;
            // fade out at the border of the shadowed square
            vec2 e = min(p.xy, 1.0 - p.xy);
            float edge = clamp(min(e.x, e.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, edge);
        }
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * uTint * fragColor;
            vec3 toCam = camPos - fragPos;
            float dist = length(toCam);
            vec3 col;
            if (uUnlit > 0.5)
            {
                col = albedo.rgb + uEmission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float ndl = max(dot(n, -sunDir), 0.0);
                float sh = 1.0;
                if (shadowOn > 0.5 && uReceiveShadows > 0.5 && ndl > 0.0) sh = shadowAt(n);
                sh = mix(1.0, sh, shadowStrength);
                vec3 hemi = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
                vec3 light = hemi + sunColor * ndl * sh;
        #ifdef LIGHTS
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
                    light += lightColor[i].rgb * att * max(dot(n, l), 0.0);
                }
        #endif
                col = albedo.rgb * light + uEmission;
            }
            if (fogParams.z > 0.5) col = mix(col, fragFog, smoothstep(fogParams.x, fogParams.y, dist));
            finalColor = vec4(col, albedo.a);
        }
        """;

    public static string DepthVertex(bool instanced) =>
        "#version 330\n" + (instanced ? "layout(location = " + InstanceLocation + ") in mat4 instanceTransform;\n#define MODEL instanceTransform\n" : "uniform mat4 matModel;\n#define MODEL matModel\n") + """
        in vec3 vertexPosition;
        uniform mat4 matView;
        uniform mat4 matProjection;
        void main() { gl_Position = matProjection * (matView * (MODEL * vec4(vertexPosition, 1.0))); }
        """;

    /// <summary>The shadow pass's vertex shader for skinned meshes: bent by the palette, then placed.</summary>
    public static string SkinnedDepthVertex =>
        "#version 330\nuniform mat4 matModel;\n" + SkinFunctions + """
        in vec3 vertexPosition;
        uniform mat4 matView;
        uniform mat4 matProjection;
        void main() { gl_Position = matProjection * (matView * (matModel * (SkinMatrix() * vec4(vertexPosition, 1.0)))); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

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

    public const string SkyFragment = """
        #version 330
        in vec3 dirWorld;
        out vec4 finalColor;
        """ + "\n" + SkyFunctions + "\n" + """
        void main() { finalColor = vec4(skyColor(normalize(dirWorld)), 1.0); }
        """;
}
