/*
 * Compiles one GLSL program and feeds it the uniforms that raylib itself does not know. SetScene
 * runs once a frame with the moment's light, eye and fog, then SetMaterial runs before each draw.
 * Uniforms keep their value in the program until overwritten, so a draw that switches fog off
 * leaves it off until the caller runs RestoreFog.
 */
using System.Numerics;
using BenchCommon;
using Raylib_cs;

namespace BareRaylib;

/// <summary>A diffuse sun plus ambient, emission and distance fog: the same shading the game's surfaces get.</summary>
internal sealed class BareShader
{
    /// <summary>
    /// DrawMesh fills mvp, matModel and matNormal by their raylib names, so renaming them breaks
    /// the link. Texture coordinates are scaled before the offset: uvTransform (2, 2, 0.5, 0) takes
    /// u 0.25 to 1.0.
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
    /// lightDir points away from the light, hence the minus sign, and back faces flip their normal
    /// so both sides can be lit. Emission is added after lighting but before fog, so distance hides
    /// glow too. With fogRange (10, 30), a point 15 away is mixed a quarter of the way to the fog
    /// colour.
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

    public BareShader()
    {
        // Compiling needs a live GL context, so the window must be open before this constructor
        // runs.
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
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

    public void SetScene(SceneFile.Snapshot s)
    {
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(s.LightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, s.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, s.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, s.Eye, ShaderUniformDataType.Vec3);
        RestoreFog(s);
        // Keeps the end at least 0.01 past the start, so the fog ramp has a positive width: 10 and
        // 10 become 10 and 10.01.
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(s.FogStart, MathF.Max(s.FogStart + 0.01f, s.FogEnd)), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Fog is only ever switched off here, by zeroing the alpha the fragment shader tests; after a
    /// fogless draw in a foggy scene the caller must run RestoreFog.
    /// </summary>
    public void SetMaterial(in SceneFile.Draw d, bool fogOn)
    {
        Raylib.SetShaderValue(Shader, _emission, d.Emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, d.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _uvTransform, d.UvTransform, ShaderUniformDataType.Vec4);
        if (!fogOn || !d.ReceivesFog) Raylib.SetShaderValue(Shader, _fogColor, Vector4.Zero, ShaderUniformDataType.Vec4);
    }

    public void RestoreFog(SceneFile.Snapshot s) =>
        Raylib.SetShaderValue(Shader, _fogColor, new Vector4(s.FogColor, s.Fog ? 1 : 0), ShaderUniformDataType.Vec4);
}
