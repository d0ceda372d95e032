using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>
/// The game's one lighting shader: a sun, a sky-weighted ambient term and exponential-squared distance
/// fog. The same program draws blob shadows (alpha only, faded by the same fog) so nothing on screen
/// escapes the fog. When the driver rejects it, raylib's default shader takes over: unlit, but the game
/// still shows its shapes and colours.
/// </summary>
internal sealed class LightingShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunTravel;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int shadowPass;
        uniform float glow;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = colDiffuse * fragColor;
            float d = length(viewPos - fragPosition) * fogDensity;
            float visible = clamp(exp(-d * d), 0.0, 1.0);
            if (shadowPass == 1)
            {
                finalColor = vec4(0.0, 0.0, 0.0, albedo.a * visible);
                return;
            }
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunTravel), 0.0);
            // Faces turned to the ground see less sky; this keeps the sides of shapes apart in shade.
            float sky = 0.7 + 0.3 * n.y;
            vec3 lit = mix(albedo.rgb * (ambientColor * sky + sunColor * sun), albedo.rgb, glow);
            finalColor = vec4(mix(fogColor, lit, visible), albedo.a);
        }
        """;

    private readonly int _viewPos;
    private readonly int _sunTravel;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _fogColor;
    private readonly int _fogDensity;
    private readonly int _shadowPass;
    private readonly int _glow;
    private float _lastGlow = -1f;
    private readonly bool _owned;

    public LightingShader(ILog? log)
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        _owned = IsShaderValid(shader);
        if (!_owned)
        {
            log?.Error("Renderer: the lighting shader did not compile; drawing unlit with the default shader");
            unsafe
            {
                shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            }
        }

        Shader = shader;
        _viewPos = Location("viewPos");
        _sunTravel = Location("sunTravel");
        _sunColor = Location("sunColor");
        _ambient = Location("ambientColor");
        _fogColor = Location("fogColor");
        _fogDensity = Location("fogDensity");
        _shadowPass = Location("shadowPass");
        _glow = Location("glow");
    }

    public Shader Shader { get; }

    /// <summary>False when the default shader stands in for ours.</summary>
    public bool IsLit => _owned;

    /// <summary>Uniforms in render space; values persist in the program, so once per frame is enough.</summary>
    public void SetFrame(in CameraView camera, in SceneLighting lighting)
    {
        if (!_owned)
        {
            return;
        }

        SetShaderValue(Shader, _viewPos, RenderSpace.Point(camera.Position), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sunTravel, RenderSpace.Point(lighting.SunTravel), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sunColor, Rgb(lighting.SunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, Rgb(lighting.Ambient), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, Rgb(lighting.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogDensity, SceneLighting.FogDensity(camera.Far), ShaderUniformDataType.Float);
    }

    /// <summary>Switches between lit surfaces and shadow decals; only meaningful between draw calls.</summary>
    public void SetShadowPass(bool on)
    {
        if (_owned)
        {
            SetShaderValue(Shader, _shadowPass, on ? 1 : 0, ShaderUniformDataType.Int);
        }
    }

    /// <summary>Sets the glow of the next draws; skipped when unchanged, as most items do not glow.</summary>
    public void SetGlow(float glow)
    {
        glow = Math.Clamp(glow, 0f, 1f);
        if (_owned && glow != _lastGlow)
        {
            SetShaderValue(Shader, _glow, glow, ShaderUniformDataType.Float);
            _lastGlow = glow;
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            UnloadShader(Shader);
        }
    }

    private static Vector3 Rgb(Morphstrike.Platform.Mathematics.Color c) => new(c.R, c.G, c.B);

    private int Location(string name) => _owned ? GetShaderLocation(Shader, name) : -1;
}
