using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Evac.Desktop;

/// <summary>
/// One GLSL 330 shader for every surface: a directional light plus ambient, or the flat colour for unlit materials.
/// Raylib fills mvp, matModel, matNormal and colDiffuse (material colour × tint; white for batched shapes, whose colour
/// comes per vertex). Uniforms change only after the pending batch is flushed, or shapes still queued take the new value.
/// </summary>
sealed class LitShader : IDisposable
{
    const string Vs = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 fragPos; out vec3 fragNormal; out vec4 fragColor;
        void main() {
            fragPos    = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor  = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fs = """
        #version 330
        in vec3 fragPos; in vec3 fragNormal; in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;     // direction the light travels, normalised
        uniform vec3 lightColor; uniform vec3 ambient;
        uniform int  flatNormals;  // 1: face normal from derivatives (batched shapes, meshes without normals)
        uniform int  unlit;
        out vec4 finalColor;
        void main() {
            vec4 base = colDiffuse * fragColor;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = flatNormals == 1 ? normalize(cross(dFdx(fragPos), dFdy(fragPos))) : normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            finalColor = vec4(base.rgb * (ambient + lightColor * ndl), base.a);
        }
        """;

    readonly int lightDirLoc, lightColorLoc, ambientLoc, flatLoc, unlitLoc;
    int flat = -1, unlitValue = -1;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(Vs, Fs);
        if (!IsShaderValid(Shader))
            throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        lightDirLoc = GetShaderLocation(Shader, "lightDir");
        lightColorLoc = GetShaderLocation(Shader, "lightColor");
        ambientLoc = GetShaderLocation(Shader, "ambient");
        flatLoc = GetShaderLocation(Shader, "flatNormals");
        unlitLoc = GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>Light for the coming draws; <paramref name="direction"/> in raylib space, the way the light travels.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Rlgl.DrawRenderBatchActive();
        SetShaderValue(Shader, lightDirLoc, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Switches face normals and unlit shading, flushing the batch only when a value changes.</summary>
    public void SetMode(bool flatNormals, bool unlit)
    {
        int f = flatNormals ? 1 : 0, u = unlit ? 1 : 0;
        if (f == flat && u == unlitValue)
            return;
        Rlgl.DrawRenderBatchActive();
        if (f != flat)
            SetShaderValue(Shader, flatLoc, f, ShaderUniformDataType.Int);
        if (u != unlitValue)
            SetShaderValue(Shader, unlitLoc, u, ShaderUniformDataType.Int);
        flat = f;
        unlitValue = u;
    }

    public void Dispose() => UnloadShader(Shader);
}
