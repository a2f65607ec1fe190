using System.Numerics;
using Evac.Desktop.Geometry;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop;

/// <summary>
/// The GLSL 330 shaders of the world's surfaces: the sun with soft shadows from the <see cref="ShadowMap"/>, a
/// hemispheric ambient (sky above, warm ground below, so shaded sides are never black) with a fill light, distance fog,
/// a vignette, and a few world-space patterns. One program per <see cref="Surface"/> (and with or without shadows):
/// the software renderer runs every branch of a shader for every pixel, so a floor must not pay for the grass, nor a
/// body for the tiles. What depends only on the vertex (the light of its normal, where it falls in the shadow map) is
/// worked out per vertex (<see cref="VertexLight"/>). In the opaque streams the vertex colour's alpha is not alpha but
/// whether the face looks up (the floors' patterns cover only their tops).
/// The programs are made when first asked for; every uniform is set again on the program handed out.
/// </summary>
sealed class LitShader : IDisposable
{
    /// <summary>Which pattern a surface's pixels get; each has its own program.</summary>
    public enum Surface
    {
        Plain,
        Tiles,
        Grass,
        Fire,
        Chasm,
    }

    const string Vs = """
        #version 330
        in vec3 vertexPosition; in vec4 vertexColor; in vec3 vertexNormal; in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec3 fragPos; out vec4 fragColor; out vec3 fragSun; out vec3 fragShadow;
        // World-space vertices, lit on the CPU (see TriangleStream): the colour under the ambient light and its alpha,
        // the colour under the full sun in the normal, where the vertex falls in the shadow map in the tangent.
        void main() {
            fragPos = vertexPosition;
            fragColor = vertexColor;
            fragSun = vertexNormal;
            fragShadow = vertexTangent.xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fs = """
        in vec3 fragPos; in vec4 fragColor; in vec3 fragSun; in vec3 fragShadow;
        #if HW_PCF
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform sampler2D noiseMap; // r: 8 cells, g: 32 cells, b: a value per texel; 128 texels, tiling
        uniform float shadowTexel;
        uniform int opaque;        // 1: the vertex alpha says whether the face looks up; the pixel is opaque
        uniform vec3 viewPos; uniform vec3 fogColor; uniform float fogDensity; uniform float fogStart;
        uniform float time;
        uniform vec2 pictureSize;  // pixels of the picture drawn into
        uniform float vignette;    // darkening at the picture's corners, 0 for none
        out vec4 finalColor;

        #if SHADOWS
        // The hardware's filtered compare tests 2 x 2 texels in one tap (a soft edge); without it, two taps across the point.
        float lightAmount() {
            vec3 c = fragShadow;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
        #if HW_PCF
            return texture(shadowMap, c);
        #else
            vec2 o = vec2(0.5 * shadowTexel);
            return 0.5 * (step(c.z, texture(shadowMap, c.xy + o).r) + step(c.z, texture(shadowMap, c.xy - o).r));
        #endif
        }
        #else
        float lightAmount() { return 1.0; }
        #endif

        vec4 noiseAt(vec2 p) { return texture(noiseMap, p / 128.0); } // p in texels

        // The patterns scale the lit colour.
        float tiles(vec2 p) {
            vec2 cell = p / 2.0;
            vec2 g = abs(fract(cell) - 0.5);
            float w = fwidth(cell.x) + fwidth(cell.y);
            float joint = smoothstep(0.5 - 0.02 - w, 0.5 - 0.02, max(g.x, g.y));
            float shade = 0.96 + 0.07 * texelFetch(noiseMap, ivec2(floor(cell)) & 127, 0).b; // one texel: no filtering to pay
            return shade * (1.0 - 0.16 * joint);
        }

        vec3 grass(vec2 p) {
            vec4 n = noiseAt(p * 1.6);
            float patches = n.r * 0.7 + n.g * 0.3;
            float speck = noiseAt(p * 9.0).b;
            return mix(vec3(0.9), vec3(1.1, 1.06, 0.84), smoothstep(0.35, 0.8, patches)) * (0.94 + 0.1 * speck);
        }

        vec3 fire(vec2 p) {
            float n = noiseAt(p * 6.0 + vec2(0.0, time * 5.0)).g * 0.6 + noiseAt(p * 14.0 - vec2(time * 4.0, time * 9.0)).g * 0.4;
            float heat = smoothstep(0.25, 0.95, n);
            return mix(vec3(0.35, 0.04, 0.01), mix(vec3(1.0, 0.35, 0.05), vec3(1.0, 0.9, 0.45), smoothstep(0.6, 1.0, heat)), heat);
        }

        // A pit under the face (see TriangleStream.AddPit): at is where the pixel lies across the pit (-1..1), ray how far
        // across the view goes while it drops the pit's depth. The first wall the view meets, or else the bottom:
        // walls in the lit colour, banded and darker with depth, the bottom dark water with slow glints.
        vec3 pit(vec3 lit, vec2 at, vec2 ray) {
            ray += vec2(1e-5);
            vec2 wall = (sign(ray) - at) / ray;
            float t = min(1.0, min(wall.x, wall.y));
            vec3 bottom = fragPos + (fragPos - viewPos) * (PIT_DEPTH * t / max(viewPos.y - fragPos.y, 0.1));
            float side = wall.x < wall.y ? 1.0 : 0.78;
            vec3 rock = lit * side * (1.0 - 0.75 * t) * (0.92 + 0.08 * sin(t * 23.0));
            // Thin bright lines where the moving noise crosses one level (no thinner than a pixel or so): waves on the water.
            float wave = noiseAt(bottom.xz * 2.0 + vec2(time * 1.1, time * 0.5)).g;
            vec3 water = vec3(0.05, 0.12, 0.16) + vec3(0.06, 0.11, 0.12) * (1.0 - smoothstep(0.0, 0.04 + fwidth(wave), abs(wave - 0.5)));
            return t < 0.999 ? rock : water;
        }

        void main() {
            bool top = fragColor.a > 0.5;
        #if SURFACE == 4
            vec3 rgb = top ? pit(fragColor.rgb, fragShadow.xy, fragSun.xy) : fragColor.rgb + fragSun;
        #else
            vec3 rgb = fragColor.rgb + fragSun * lightAmount();
        #endif
        #if SURFACE == 1
            if (top) rgb *= tiles(fragPos.xz);
        #elif SURFACE == 2
            rgb *= grass(fragPos.xz);
        #elif SURFACE == 3
            if (top) rgb = fire(fragPos.xz);
        #endif
            float fog = exp(-fogDensity * max(length(fragPos - viewPos) - fogStart, 0.0));
            rgb = mix(fogColor, rgb, fog);
            // Darker toward the edges: nothing in the middle, then a smooth ramp to the corners.
            vec2 q = gl_FragCoord.xy / pictureSize * 2.0 - 1.0;
            rgb *= 1.0 - vignette * smoothstep(0.38, 1.6, dot(q, q));
            finalColor = vec4(rgb, opaque == 1 ? 1.0 : fragColor.a);
        }
        """;

    sealed class Program
    {
        public required Shader Shader;
        public int Opaque, ShadowTexel, ViewPos, FogColor, FogDensity, FogStart, Time, PictureSize, Vignette;
    }

    readonly bool hardwareCompare;
    readonly Program?[] programs = new Program?[2 * 5];

    // The values every program gets.
    Vector3 eye, fogColor;
    float fogDensity, fogStart, time, vignette, shadowTexel;
    Vector2 pictureSize = Vector2.One;
    bool shadowsOn;

    /// <param name="hardwareCompare">The shadow map compares depths itself (a filtered shadow sampler); otherwise the shader does.</param>
    public LitShader(bool hardwareCompare)
    {
        this.hardwareCompare = hardwareCompare;
        Get(Surface.Plain, shadows: false); // fails here, at start, when the GPU cannot run it
    }

    /// <summary>
    /// The program for <paramref name="surface"/>, with the shadow lookup when shadows are set (<see cref="SetShadows"/>),
    /// its uniforms set; <paramref name="opaque"/>: whether the vertex alpha says which faces look up (opaque streams) or
    /// is alpha (see-through ones).
    /// </summary>
    public Shader Use(Surface surface, bool opaque)
    {
        var p = Get(surface, shadowsOn);
        var s = p.Shader;
        SetShaderValue(s, p.Opaque, opaque ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(s, p.ShadowTexel, shadowTexel, ShaderUniformDataType.Float);
        SetShaderValue(s, p.ViewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(s, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(s, p.FogDensity, fogDensity, ShaderUniformDataType.Float);
        SetShaderValue(s, p.FogStart, fogStart, ShaderUniformDataType.Float);
        SetShaderValue(s, p.Time, time, ShaderUniformDataType.Float);
        SetShaderValue(s, p.PictureSize, pictureSize, ShaderUniformDataType.Vec2);
        SetShaderValue(s, p.Vignette, vignette, ShaderUniformDataType.Float);
        return s;
    }

    Program Get(Surface surface, bool shadows)
    {
        var index = (int)surface * 2 + (shadows ? 1 : 0);
        if (programs[index] is { } made)
            return made;
        var defines = $"#version 330\n#define PIT_DEPTH {TriangleStream.PitDepth.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture)}\n#define HW_PCF {(hardwareCompare ? 1 : 0)}\n#define SHADOWS {(shadows ? 1 : 0)}\n#define SURFACE {(int)surface}\n";
        var shader = LoadShaderFromMemory(Vs, defines + Fs);
        if (!IsShaderValid(shader))
            throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        int Loc(string name) => GetShaderLocation(shader, name);
        var p = new Program
        {
            Shader = shader,
            Opaque = Loc("opaque"),
            ShadowTexel = Loc("shadowTexel"),
            ViewPos = Loc("viewPos"),
            FogColor = Loc("fogColor"),
            FogDensity = Loc("fogDensity"),
            FogStart = Loc("fogStart"),
            Time = Loc("time"),
            PictureSize = Loc("pictureSize"),
            Vignette = Loc("vignette"),
        };
        SetShaderValue(shader, Loc("shadowMap"), ShadowMap.TextureUnit, ShaderUniformDataType.Int);
        SetShaderValue(shader, Loc("noiseMap"), NoiseTexture.TextureUnit, ShaderUniformDataType.Int);
        programs[index] = p;
        return p;
    }

    /// <summary>Where the eye is (raylib space) and the fog it sees; a density of 0 is no fog.</summary>
    public void SetView(Vector3 eyePosition, Vector3 fog, float density, float start, float gameTime)
    {
        eye = eyePosition;
        fogColor = fog;
        fogDensity = density;
        fogStart = start;
        time = gameTime;
    }

    /// <summary>The size of the picture drawn into (pixels) and how dark its corners get (0: no vignette).</summary>
    public void SetPicture(int width, int height, float corners)
    {
        pictureSize = new Vector2(Math.Max(1, width), Math.Max(1, height));
        vignette = corners;
    }

    /// <summary>Shadows from <paramref name="map"/>'s last depth pass, or none when null.</summary>
    public void SetShadows(ShadowMap? map)
    {
        shadowsOn = map != null;
        if (map != null)
            shadowTexel = 1f / map.Size;
    }

    public void Dispose()
    {
        foreach (var p in programs)
            if (p != null)
                UnloadShader(p.Shader);
    }
}
