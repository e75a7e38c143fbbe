/*
 * Holds the GLSL program that 3D surfaces are drawn with and sends it its uniforms. The
 * constructor compiles it and looks up the uniform locations that the setters write to. SetScene
 * comes first for a camera, then SetMaterial before each material's draw. Uniform values stay in
 * the program between draws, so a material that switches fog off leaves it off until RestoreFog or
 * the next SetScene.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>The 3D surface shader: diffuse sunlight plus ambient, emission, optional distance fog.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// raylib finds the vertex attributes, mvp, matModel, matNormal, colDiffuse and texture0 by
    /// these exact names, so renaming one breaks its binding. The normal goes in with w = 0 so that
    /// translation cannot shift it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlit skips only the sun and ambient; emission and fog still apply. Emission is added before
    /// fog, so glowing surfaces fade with distance too. Back faces turn their normal round, so both
    /// sides of a thin surface are lit properly. Fog leaves alpha alone.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                rgb = base.rgb * (ambientColor + lightColor * diffuse);
            }
            rgb += emission;
            if (fogColor.a > 0.5)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor.rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _emission, _unlit, _viewPos, _fogColor, _fogRange, _uvTransform;

    public LitShader()
    {
        // Needs an open window, since compiling requires a live GL context.
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // A failure is logged, not thrown, so the lookups below still run.
        if (!Raylib.IsShaderValid(Shader)) Log.Error("The 3D shader did not compile; surfaces fall back to flat colour");
        // Each name must match its GLSL uniform exactly: an unknown one gives location -1, and
        // values sent there are silently ignored.
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
    }

    public Shader Shader { get; }

    /// <summary>Per camera: the light (directions in GPU axes), the eye and the fog.</summary>
    public void SetScene(Vector3 lightDirGl, Color light, Color ambient, Vector3 eyeGl, FogSettings fog)
    {
        // The direction is the way the light travels, as the shader negates it before the dot
        // product. It must not be zero, which would normalize to NaN.
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(lightDirGl), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, eyeGl, ShaderUniformDataType.Vec3);
        var fc = fog.Color;
        // Alpha carries the on/off switch, which the shader tests against 0.5; the fog colour's
        // own alpha is not used.
        Raylib.SetShaderValue(Shader, _fogColor, new Vector4(fc.R, fc.G, fc.B, fog.Enabled ? 1 : 0), ShaderUniformDataType.Vec4);
        // Keeps the end beyond the start so the fade has a width. With 10 and 50, a point 30 away
        // is half fogged.
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(fog.Start, MathF.Max(fog.Start + 0.01f, fog.End)), ShaderUniformDataType.Vec2);
    }

    /// <summary>Per material.</summary>
    public void SetMaterial(Material m, bool fogOn)
    {
        // A camera's target texture is stored bottom row first: turn its v round.
        bool flip = m.MainTexture is { IsRenderTarget: true };
        // The flip gives 1 - (v * scale + offset). With scale 2, offset 0.25 and v 0.5, the plain
        // result is 1.25 and the flipped one -0.25.
        var uv = new Vector4(m.TextureScale.X, flip ? -m.TextureScale.Y : m.TextureScale.Y, m.TextureOffset.X, flip ? 1 - m.TextureOffset.Y : m.TextureOffset.Y);
        var e = m.Emission;
        Raylib.SetShaderValue(Shader, _emission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _uvTransform, uv, ShaderUniformDataType.Vec4);
        // This only turns fog off; it never turns it back on for the next material.
        if (!fogOn || !m.ReceivesFog) Raylib.SetShaderValue(Shader, _fogColor, Vector4.Zero, ShaderUniformDataType.Vec4);
    }

    /// <summary>Restores the scene's fog after a material that ignores it.</summary>
    public void RestoreFog(FogSettings fog)
    {
        var fc = fog.Color;
        // Must pack the colour as SetScene does. The range needs no resend because SetMaterial
        // leaves it alone.
        Raylib.SetShaderValue(Shader, _fogColor, new Vector4(fc.R, fc.G, fc.B, fog.Enabled ? 1 : 0), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Call while the GL context still exists.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
