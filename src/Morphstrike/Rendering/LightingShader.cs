using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>
/// The game's one lighting shader: a sun that the sun's shadow map can block, hemisphere ambient (the
/// sky's colour from above, the ground's bounce from below), the scene's rim light, which lifts moving
/// shapes off the ground behind them, and exponential-squared distance fog in the sky's horizon
/// colour. When the driver rejects it, raylib's default shader takes over: unlit, but the game still
/// shows its shapes and colours.
/// </summary>
/// <remarks>
/// It comes in two kinds (<see cref="ShadingDetail"/>). The full one lights every pixel. The lean one,
/// for software rasterisers, where every pixel costs processor time, works out the light at the
/// corners (ambient, rim, glow, the unshadowed sun and the shadow lookup's bias)
/// and leaves the pixels one filtered depth compare, the fog and a few adds. On the flat faces that
/// make up the level the two agree; on round shapes the lean one's light is interpolated between the
/// corners, and its shadows fade out towards the map's rim along a straight ramp.
/// </remarks>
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
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragShadow;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            // Looked up a little off the surface, along its normal: a face never shadows itself.
            vec3 lifted = fragPosition + normalize(fragNormal) * shadowNormalOffset;
            fragShadow = (lightVP * vec4(lifted, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragShadow;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunTravel;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float glow;
        uniform float rim;
        uniform vec3 rimColor;
        uniform int shadowOn;
        uniform sampler2D shadowMap;
        uniform int shadowMapSize;
        uniform float shadowBias;
        out vec4 finalColor;

        // Percentage-closer filtering: the four texels round the point compared and blended by how
        // close it lies to each, so an edge ramps over a texel instead of stepping. Four fetches keep
        // it cheap on a software rasteriser, where every fetch costs processor time.
        float sunVisible(float facing)
        {
            vec3 s = fragShadow;
            float edge = max(abs(s.x * 2.0 - 1.0), abs(s.y * 2.0 - 1.0));
            if (shadowOn == 0 || edge >= 1.0 || s.z >= 1.0)
            {
                return 1.0;
            }
            float slope = sqrt(max(1.0 - facing * facing, 0.0)) / max(facing, 0.1);
            float depth = s.z - shadowBias * (1.0 + slope);
            vec2 p = s.xy * float(shadowMapSize) - 0.5;
            ivec2 k = ivec2(floor(p));
            vec2 f = fract(p);
            ivec2 last = ivec2(shadowMapSize - 1);
            float a = step(depth, texelFetch(shadowMap, clamp(k, ivec2(0), last), 0).r);
            float b = step(depth, texelFetch(shadowMap, clamp(k + ivec2(1, 0), ivec2(0), last), 0).r);
            float c = step(depth, texelFetch(shadowMap, clamp(k + ivec2(0, 1), ivec2(0), last), 0).r);
            float e = step(depth, texelFetch(shadowMap, clamp(k + ivec2(1, 1), ivec2(0), last), 0).r);
            float lit = mix(mix(a, b, f.x), mix(c, e, f.x), f.y);
            // The shadows fade out towards the rim of the map rather than stopping at a line.
            return mix(lit, 1.0, smoothstep(0.8, 1.0, edge));
        }

        void main()
        {
            vec4 albedo = colDiffuse * fragColor;
            vec3 toEye = viewPos - fragPosition;
            float d = length(toEye) * fogDensity;
            float visible = clamp(exp(-d * d), 0.0, 1.0);
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -sunTravel);
            float sun = facing > 0.0 ? facing * sunVisible(facing) : 0.0;
            // The sky lights faces from above, the sunlit ground bounces its colour up from below.
            vec3 ambient = mix(groundColor, ambientColor, 0.5 + 0.5 * n.y);
            vec3 lit = albedo.rgb * (ambient + sunColor * sun);
            float edgeOn = 1.0 - max(dot(n, normalize(toEye)), 0.0);
            lit += rimColor * (rim * edgeOn * edgeOn * edgeOn);
            lit = mix(lit, albedo.rgb, glow);
            finalColor = vec4(mix(fogColor, lit, visible), albedo.a);
        }
        """;

    private const string LeanVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        uniform float shadowBias;
        uniform int shadowOn;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunTravel;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 groundColor;
        uniform float fogDensity;
        uniform float glow;
        uniform float rim;
        uniform vec3 rimColor;
        // rgb: what the sky, the ground's bounce, the rim and the glow give; a: the alpha.
        out vec4 fragBase;
        // rgb: what the sun adds where nothing shades it; a: 1 when there are no shadows at all.
        out vec4 fragSun;
        // The point in the shadow map, its depth already biased.
        out vec3 fragShadow;
        // The way to the eye in fog lengths: it runs straight across a face, so the pixels' fog is exact.
        out vec3 fragFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 albedo = colDiffuse * vertexColor;
            vec3 toEye = viewPos - position;
            float facing = dot(n, -sunTravel);
            vec3 ambient = mix(groundColor, ambientColor, 0.5 + 0.5 * n.y);
            float edgeOn = 1.0 - max(dot(n, normalize(toEye)), 0.0);
            vec3 lit = albedo.rgb * ambient + rimColor * (rim * edgeOn * edgeOn * edgeOn);
            fragBase = vec4(mix(lit, albedo.rgb, glow), albedo.a);
            fragSun = vec4(albedo.rgb * sunColor * (max(facing, 0.0) * (1.0 - glow)), shadowOn == 0 ? 1.0 : 0.0);
            // Looked up a little off the surface, along its normal: a face never shadows itself.
            vec3 s = (lightVP * vec4(position + n * shadowNormalOffset, 1.0)).xyz * 0.5 + 0.5;
            float slope = sqrt(max(1.0 - facing * facing, 0.0)) / max(facing, 0.1);
            s.z -= shadowBias * (1.0 + slope);
            fragShadow = s;
            fragFog = toEye * fogDensity;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The map compares and filters its four nearest texels itself (a depth-compare sampler), so the
    // edge ramps over a texel as the full shader's four fetches do.
    private const string LeanFragmentSource = """
        #version 330
        in vec4 fragBase;
        in vec4 fragSun;
        in vec3 fragShadow;
        in vec3 fragFog;
        uniform vec3 fogColor;
        uniform sampler2DShadow shadowMap;
        out vec4 finalColor;
        void main()
        {
            vec2 across = abs(fragShadow.xy * 2.0 - 1.0);
            float fade = max(max(across.x, across.y) * 5.0 - 4.0, max(fragSun.a, step(1.0, fragShadow.z)));
            float sun = mix(texture(shadowMap, fragShadow), 1.0, clamp(fade, 0.0, 1.0));
            vec3 lit = fragBase.rgb + fragSun.rgb * sun;
            finalColor = vec4(mix(fogColor, lit, exp(-dot(fragFog, fragFog))), fragBase.a);
        }
        """;

    private readonly Program _main;
    private readonly Program? _figures;
    private float _lastGlow = -1f;
    private float _lastRim = -1f;
    private float _rimStrength;
    private readonly bool _owned;

    /// <param name="paletteSize">How many part matrices the figure shader's palette holds; 0 makes none.</param>
    public LightingShader(ILog? log, ShadingDetail detail = ShadingDetail.Full, int paletteSize = 0)
    {
        Detail = detail;
        var (vertex, fragment) = detail == ShadingDetail.Lean ? (LeanVertexSource, LeanFragmentSource) : (VertexSource, FragmentSource);
        var shader = LoadShaderFromMemory(vertex, fragment);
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
        _main = new Program(shader, _owned);
        if (_owned && paletteSize >= 2)
        {
            var figures = LoadShaderFromMemory(FigureVertex(vertex, paletteSize), FigureFragment(fragment));
            if (IsShaderValid(figures))
            {
                _figures = new Program(figures, true);
                PaletteSize = paletteSize;
            }
            else
            {
                log?.Info("Renderer: the figure shader did not compile; moving figures are drawn part by part");
            }
        }
    }

    public Shader Shader { get; }

    /// <summary>The shader that draws a merged figure, its parts moved by a palette of matrices; null when there is none.</summary>
    public Shader? FigureShader => _figures?.Shader;

    /// <summary>Where the figure shader's palette is.</summary>
    public int PaletteLocation => _figures?.Palette ?? -1;

    /// <summary>How many parts the figure shader's palette holds; 0 when there is no figure shader.</summary>
    public int PaletteSize { get; }

    /// <summary>Which of the two shaders this is; the lean one reads the shadow map through a depth-compare sampler.</summary>
    public ShadingDetail Detail { get; }

    /// <summary>False when the default shader stands in for ours.</summary>
    public bool IsLit => _owned;

    /// <summary>The material map the shadow map goes in, so DrawMesh binds it with the material.</summary>
    public static MaterialMapIndex ShadowMapSlot => MaterialMapIndex.Brdf;

    /// <summary>
    /// The figure shader's vertex stage: the part's matrix comes from the palette, picked by the
    /// corner's first texture coordinate, and its normals turn by the matrix's cofactors (the inverse
    /// transpose up to its scale, which normalising takes out). The glow rides in the second.
    /// </summary>
    internal static string FigureVertex(string vertex, int paletteSize) => vertex
        .Replace("uniform mat4 matModel;", $$"""
            in vec2 vertexTexCoord;
            uniform mat4 parts[{{paletteSize}}];
            mat4 partMatrix()
            {
                return parts[int(vertexTexCoord.x + 0.5)];
            }
            vec3 partNormal(vec3 n)
            {
                mat3 m = mat3(partMatrix());
                return (cross(m[1], m[2]) * n.x + cross(m[2], m[0]) * n.y + cross(m[0], m[1]) * n.z) * sign(determinant(m));
            }
            """, StringComparison.Ordinal)
        .Replace("uniform float glow;", "#define glow vertexTexCoord.y", StringComparison.Ordinal)
        .Replace("out vec4 fragColor;", "out vec4 fragColor;\nout float fragGlow;", StringComparison.Ordinal)
        .Replace("fragColor = vertexColor;", "fragColor = vertexColor;\n    fragGlow = vertexTexCoord.y;", StringComparison.Ordinal)
        .Replace("matModel * vec4(vertexPosition, 1.0)", "partMatrix() * vec4(vertexPosition, 1.0)", StringComparison.Ordinal)
        .Replace("vec3(matNormal * vec4(vertexNormal, 0.0))", "partNormal(vertexNormal)", StringComparison.Ordinal)
        .Replace("mvp * vec4(vertexPosition, 1.0)", "mvp * (partMatrix() * vec4(vertexPosition, 1.0))", StringComparison.Ordinal);

    /// <summary>The figure shader's pixel stage: the glow comes from the corners rather than a uniform.</summary>
    internal static string FigureFragment(string fragment) =>
        fragment.Replace("uniform float glow;", "in float fragGlow;\n#define glow fragGlow", StringComparison.Ordinal);

    /// <summary>Uniforms in render space; values persist in the program, so once per frame is enough.</summary>
    public void SetFrame(in CameraView camera, in SceneLighting lighting)
    {
        if (!_owned)
        {
            return;
        }

        _main.SetFrame(camera, lighting);
        _figures?.SetFrame(camera, lighting);
        _rimStrength = Math.Max(lighting.Rim, 0f);
        _lastRim = -1f;
        _figures?.SetRim(_rimStrength);
    }

    /// <summary>
    /// Where the shadow map covers this frame, or no shadows at all (<paramref name="area"/> null):
    /// then the sun lights every face turned to it.
    /// </summary>
    public void SetShadows(in SunShadowArea? area)
    {
        if (!_owned)
        {
            return;
        }

        _main.SetShadows(area);
        _figures?.SetShadows(area);
    }

    /// <summary>Sets the glow of the next draws; skipped when unchanged, as most items do not glow.</summary>
    public void SetGlow(float glow)
    {
        glow = Math.Clamp(glow, 0f, 1f);
        if (_owned && glow != _lastGlow)
        {
            SetShaderValue(Shader, _main.Glow, glow, ShaderUniformDataType.Float);
            _lastGlow = glow;
        }
    }

    /// <summary>Turns the rim light on for moving items and off for the level's static geometry; figures always have it.</summary>
    public void SetRim(bool on)
    {
        var rim = on ? _rimStrength : 0f;
        if (_owned && rim != _lastRim)
        {
            _main.SetRim(rim);
            _lastRim = rim;
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            UnloadShader(Shader);
        }

        if (_figures is { } figures)
        {
            UnloadShader(figures.Shader);
        }
    }

    /// <summary>One compiled program's uniform slots, for the plain and the figure shader alike.</summary>
    private sealed class Program
    {
        private readonly int _viewPos;
        private readonly int _sunTravel;
        private readonly int _sunColor;
        private readonly int _ambient;
        private readonly int _ground;
        private readonly int _fogColor;
        private readonly int _fogDensity;
        private readonly int _rim;
        private readonly int _rimColor;
        private readonly int _lightVP;
        private readonly int _shadowOn;
        private readonly int _shadowMapSize;
        private readonly int _shadowBias;
        private readonly int _shadowNormalOffset;

        public Program(Shader shader, bool owned)
        {
            Shader = shader;
            int Location(string name) => owned ? GetShaderLocation(shader, name) : -1;
            _viewPos = Location("viewPos");
            _sunTravel = Location("sunTravel");
            _sunColor = Location("sunColor");
            _ambient = Location("ambientColor");
            _ground = Location("groundColor");
            _fogColor = Location("fogColor");
            _fogDensity = Location("fogDensity");
            Glow = Location("glow");
            _rim = Location("rim");
            _rimColor = Location("rimColor");
            _lightVP = Location("lightVP");
            _shadowOn = Location("shadowOn");
            _shadowMapSize = Location("shadowMapSize");
            _shadowBias = Location("shadowBias");
            _shadowNormalOffset = Location("shadowNormalOffset");
            Palette = Location("parts");
            if (owned)
            {
                // DrawMesh binds a material's extra maps to their own texture units through these slots.
                unsafe
                {
                    shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Location("shadowMap");
                }

                SetShaderValue(shader, _shadowOn, 0, ShaderUniformDataType.Int);
            }
        }

        public Shader Shader { get; }

        public int Glow { get; }

        public int Palette { get; }

        public void SetFrame(in CameraView camera, in SceneLighting lighting)
        {
            SetShaderValue(Shader, _viewPos, RenderSpace.Point(camera.Position), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _sunTravel, RenderSpace.Point(lighting.SunTravel), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _sunColor, Rgb(lighting.SunColor), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _ambient, Rgb(lighting.Ambient), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _ground, Rgb(lighting.Ground), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _fogColor, Rgb(lighting.FogColor), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _fogDensity, SceneLighting.FogDensity(camera.Far), ShaderUniformDataType.Float);
            SetShaderValue(Shader, _rimColor, Rgb(lighting.RimColor), ShaderUniformDataType.Vec3);
        }

        public void SetRim(float rim) => SetShaderValue(Shader, _rim, rim, ShaderUniformDataType.Float);

        public void SetShadows(in SunShadowArea? area)
        {
            if (area is not { } a)
            {
                SetShaderValue(Shader, _shadowOn, 0, ShaderUniformDataType.Int);
                return;
            }

            var renderViewProjection = Matrix4x4.CreateScale(1f, 1f, -1f) * a.ViewProjection;
            SetShaderValueMatrix(Shader, _lightVP, Matrix4x4.Transpose(renderViewProjection));
            SetShaderValue(Shader, _shadowOn, 1, ShaderUniformDataType.Int);
            SetShaderValue(Shader, _shadowMapSize, a.MapSize, ShaderUniformDataType.Int);

            // Half a texel of depth, and one and a half texels off the surface along its normal.
            SetShaderValue(Shader, _shadowBias, 0.5f * a.TexelSize / (a.Far - a.Near), ShaderUniformDataType.Float);
            SetShaderValue(Shader, _shadowNormalOffset, 1.5f * a.TexelSize, ShaderUniformDataType.Float);
        }
    }

    private static Vector3 Rgb(Morphstrike.Platform.Mathematics.Color c) => new(c.R, c.G, c.B);
}
