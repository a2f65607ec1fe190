using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop;

/// <summary>
/// The one GLSL 330 shader of the world's surfaces: the sun with soft shadows from the <see cref="ShadowMap"/>, a
/// hemispheric ambient (sky above, warm ground below, so shaded sides are never black), distance fog, and a few world-space
/// patterns. In the opaque stream the vertex colour's alpha is not alpha but a surface code (<see cref="Code"/>): plain
/// lit, unlit, floor tiles, grass, burning ground. Uniforms change only after the pending batch is flushed.
/// </summary>
sealed class LitShader : IDisposable
{
    /// <summary>What the alpha byte of an opaque vertex tells the shader.</summary>
    public enum Code : byte
    {
        Lit = 255,
        Unlit = 254,
        Tiles = 253,
        Grass = 252,
        Fire = 251,
    }

    const string Vs = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPos; out vec3 fragNormal; out vec4 fragColor;
        // The streams hold world-space vertices: no model matrix to apply.
        void main() {
            fragPos    = vertexPosition;
            fragNormal = vertexNormal;
            fragColor  = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fs = """
        in vec3 fragPos; in vec3 fragNormal; in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;     // the way the light travels, normalised
        uniform vec3 lightColor; uniform vec3 skyAmbient; uniform vec3 groundAmbient;
        uniform int codes;         // 1: the colour's alpha is a surface code (opaque stream)
        uniform int shadowOn; uniform mat4 lightVP;
        #if HW_PCF
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform sampler2D noiseMap; // r: 8 cells, g: 32 cells, b: a value per texel; 128 texels, tiling
        uniform float shadowTexel; uniform float normalOffset; uniform float depthTexel;
        uniform vec3 viewPos; uniform vec3 fogColor; uniform float fogDensity; uniform float fogStart;
        uniform float time;
        uniform vec2 pictureSize;  // pixels of the picture drawn into
        uniform float vignette;    // darkening at the picture's corners, 0 for none
        out vec4 finalColor;

        // Four taps around the point: with the hardware's filtered compare each covers 2 x 2 texels (a soft edge).
        float lightAmount(vec3 n, float ndl) {
            vec4 p = lightVP * vec4(fragPos + n * normalOffset, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float bias = depthTexel * (1.0 + 2.0 * min(sqrt(1.0 - ndl * ndl) / ndl, 3.0));
            float d = c.z - bias;
            vec2 o = vec2(0.75 * shadowTexel, 0.0);
        #if HW_PCF
            return 0.25 * (texture(shadowMap, vec3(c.xy + o.xy, d)) + texture(shadowMap, vec3(c.xy - o.xy, d))
                         + texture(shadowMap, vec3(c.xy + o.yx, d)) + texture(shadowMap, vec3(c.xy - o.yx, d)));
        #else
            return 0.25 * (step(d, texture(shadowMap, c.xy + o.xy).r) + step(d, texture(shadowMap, c.xy - o.xy).r)
                         + step(d, texture(shadowMap, c.xy + o.yx).r) + step(d, texture(shadowMap, c.xy - o.yx).r));
        #endif
        }

        vec4 noiseAt(vec2 p) { return texture(noiseMap, p / 128.0); } // p in texels

        vec3 tiles(vec3 base, vec2 p) {
            vec2 cell = p / 2.0;
            vec2 g = abs(fract(cell) - 0.5);
            float w = fwidth(cell.x) + fwidth(cell.y);
            float joint = smoothstep(0.5 - 0.02 - w, 0.5 - 0.02, max(g.x, g.y));
            float shade = 0.96 + 0.07 * noiseAt(floor(cell) + 0.5).b;
            return base * shade * (1.0 - 0.16 * joint);
        }

        vec3 grass(vec3 base, vec2 p) {
            float patches = noiseAt(p * 1.6).r * 0.7 + noiseAt(p * 1.2).g * 0.3;
            float speck = noiseAt(p * 9.0).b;
            vec3 dry = base * vec3(1.18, 1.08, 0.72);
            return mix(base * 0.86, dry, smoothstep(0.35, 0.8, patches)) * (0.94 + 0.1 * speck);
        }

        vec3 fire(vec2 p) {
            float n = noiseAt(p * 6.0 + vec2(0.0, time * 5.0)).g * 0.6 + noiseAt(p * 14.0 - vec2(time * 4.0, time * 9.0)).g * 0.4;
            float heat = smoothstep(0.25, 0.95, n);
            return mix(vec3(0.35, 0.04, 0.01), mix(vec3(1.0, 0.35, 0.05), vec3(1.0, 0.9, 0.45), smoothstep(0.6, 1.0, heat)), heat);
        }

        void main() {
            vec4 base = colDiffuse * fragColor;
            int code = 255;
            if (codes == 1) { code = int(fragColor.a * 255.0 + 0.5); base.a = 1.0; }
            vec3 n = normalize(fragNormal);
            vec3 rgb;
            if (code == 254) rgb = base.rgb;
            else if (code == 251 && n.y > 0.7) rgb = fire(fragPos.xz);
            else {
                if (code == 253 && n.y > 0.7) base.rgb = tiles(base.rgb, fragPos.xz);
                else if (code == 252) base.rgb = grass(base.rgb, fragPos.xz);
                float ndl = max(dot(n, -lightDir), 0.0);
                float lit = (shadowOn == 1 && ndl > 0.0) ? lightAmount(n, ndl) : 1.0;
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                // A soft fill from the side away from the sun, so that a view against the light still shows its shapes.
                vec3 fillDir = normalize(vec3(lightDir.x, 0.6, lightDir.z));
                ambient += skyAmbient * (0.45 * max(dot(n, fillDir), 0.0));
                rgb = base.rgb * (ambient + lightColor * (ndl * lit));
            }
            float fog = exp(-fogDensity * max(length(fragPos - viewPos) - fogStart, 0.0));
            rgb = mix(fogColor, rgb, fog);
            // Darker toward the edges: nothing in the middle, then a smooth ramp to the corners.
            vec2 q = gl_FragCoord.xy / pictureSize * 2.0 - 1.0;
            rgb *= 1.0 - vignette * smoothstep(0.38, 1.6, dot(q, q));
            finalColor = vec4(rgb, base.a);
        }
        """;

    readonly int noiseMapLoc, lightDirLoc, lightColorLoc, skyLoc, groundLoc, codesLoc, shadowOnLoc, lightVPLoc, shadowMapLoc,
        shadowTexelLoc, normalOffsetLoc, depthTexelLoc, viewPosLoc, fogColorLoc, fogDensityLoc, fogStartLoc, timeLoc,
        pictureSizeLoc, vignetteLoc;

    /// <param name="hardwareCompare">The shadow map compares depths itself (a filtered shadow sampler); otherwise the shader does.</param>
    public LitShader(bool hardwareCompare)
    {
        Shader = LoadShaderFromMemory(Vs, "#version 330\n#define HW_PCF " + (hardwareCompare ? "1" : "0") + "\n" + Fs);
        if (!IsShaderValid(Shader))
            throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        int Loc(string name) => GetShaderLocation(Shader, name);
        lightDirLoc = Loc("lightDir");
        lightColorLoc = Loc("lightColor");
        skyLoc = Loc("skyAmbient");
        groundLoc = Loc("groundAmbient");
        codesLoc = Loc("codes");
        shadowOnLoc = Loc("shadowOn");
        lightVPLoc = Loc("lightVP");
        shadowMapLoc = Loc("shadowMap");
        shadowTexelLoc = Loc("shadowTexel");
        normalOffsetLoc = Loc("normalOffset");
        depthTexelLoc = Loc("depthTexel");
        viewPosLoc = Loc("viewPos");
        fogColorLoc = Loc("fogColor");
        fogDensityLoc = Loc("fogDensity");
        fogStartLoc = Loc("fogStart");
        timeLoc = Loc("time");
        pictureSizeLoc = Loc("pictureSize");
        vignetteLoc = Loc("vignette");
        noiseMapLoc = Loc("noiseMap");
        SetShaderValue(Shader, shadowMapLoc, ShadowMap.TextureUnit, ShaderUniformDataType.Int);
        SetShaderValue(Shader, noiseMapLoc, NoiseTexture.TextureUnit, ShaderUniformDataType.Int);
    }

    public Shader Shader { get; }

    /// <summary>The sun (raylib space, the way it travels), its colour and the sky and ground ambient.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground)
    {
        Rlgl.DrawRenderBatchActive();
        SetShaderValue(Shader, lightDirLoc, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, skyLoc, sky, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, groundLoc, ground, ShaderUniformDataType.Vec3);
    }

    /// <summary>Where the eye is (raylib space) and the fog it sees; a density of 0 is no fog.</summary>
    public void SetView(Vector3 eye, Vector3 fogColor, float fogDensity, float fogStart, float time)
    {
        Rlgl.DrawRenderBatchActive();
        SetShaderValue(Shader, viewPosLoc, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogDensityLoc, fogDensity, ShaderUniformDataType.Float);
        SetShaderValue(Shader, fogStartLoc, fogStart, ShaderUniformDataType.Float);
        SetShaderValue(Shader, timeLoc, time, ShaderUniformDataType.Float);
    }

    /// <summary>The size of the picture drawn into (pixels) and how dark its corners get (0: no vignette).</summary>
    public void SetPicture(int width, int height, float vignette)
    {
        Rlgl.DrawRenderBatchActive();
        SetShaderValue(Shader, pictureSizeLoc, new Vector2(Math.Max(1, width), Math.Max(1, height)), ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, vignetteLoc, vignette, ShaderUniformDataType.Float);
    }

    /// <summary>Shadows from <paramref name="map"/>'s last depth pass, or none when null.</summary>
    public void SetShadows(ShadowMap? map)
    {
        Rlgl.DrawRenderBatchActive();
        SetShaderValue(Shader, shadowOnLoc, map != null ? 1 : 0, ShaderUniformDataType.Int);
        if (map == null)
            return;
        SetShaderValueMatrix(Shader, lightVPLoc, map.LightViewProjection);
        SetShaderValue(Shader, shadowTexelLoc, 1f / map.Size, ShaderUniformDataType.Float);
        SetShaderValue(Shader, normalOffsetLoc, 1.5f * map.TexelWorld, ShaderUniformDataType.Float);
        SetShaderValue(Shader, depthTexelLoc, map.TexelWorld / map.DepthRange, ShaderUniformDataType.Float);
    }

    /// <summary>Whether the vertex alpha is a surface code (the opaque stream) or plain alpha (see-through surfaces).</summary>
    public void SetCodes(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        SetShaderValue(Shader, codesLoc, on ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose() => UnloadShader(Shader);
}
