using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Morphstrike.Rendering;

/// <summary>
/// The sun's shadow map: each frame, the depth of every caster in the <see cref="SunShadowArea"/>
/// ahead of the camera, seen from the sun, drawn into a depth-only framebuffer that the lighting
/// shader then reads. The static caster chunks and the moving items that cast are culled against the
/// light's box, and parts smaller than a texel are left out. When the framebuffer or the depth shader
/// is not available, the pass turns itself off once, says so in the log, and the scene is drawn with
/// sunlight but no shadows. Create and use it on the window's thread.
/// </summary>
public sealed class ShadowMapPass : IDisposable
{
    /// <summary>
    /// Texels per side of the map: about 9 cm texels across the default area. Measured on a software
    /// rasteriser, a map of 2048 with the same filter cost about a tenth more processor time a frame.
    /// </summary>
    public const int DefaultMapSize = 1024;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    private const string FigureDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 parts[PALETTE];
        void main()
        {
            gl_Position = mvp * (parts[int(vertexTexCoord.x + 0.5)] * vec4(vertexPosition, 1.0));
        }
        """;

    private readonly LightingShader _lit;
    private readonly Mesh[] _shapes;
    private readonly uint _framebuffer;
    private readonly uint _depthTexture;
    private readonly Shader _depthShader;
    private Material _depthMaterial;
    private readonly Shader _figureShader;
    private Material _figureMaterial;
    private readonly int _figurePalette = -1;
    private readonly bool _available;
    private bool _disposed;

    internal ShadowMapPass(LightingShader lit, Material litMaterial, Mesh[] shapes, ILog? log, int mapSize = DefaultMapSize)
    {
        _lit = lit;
        _shapes = shapes;
        MapSize = mapSize;
        if (!lit.IsLit)
        {
            log?.Info("Renderer: no lighting shader, so no sun shadows either");
            return;
        }

        _depthShader = LoadShaderFromMemory(DepthVertex, DepthFragment);
        _framebuffer = Rlgl.LoadFramebuffer();
        _depthTexture = _framebuffer != 0 ? Rlgl.LoadTextureDepth(mapSize, mapSize, false) : 0;
        if (_framebuffer != 0 && _depthTexture != 0)
        {
            Rlgl.FramebufferAttach(_framebuffer, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }

        _available = IsShaderValid(_depthShader) && _depthTexture != 0 && Rlgl.FramebufferComplete(_framebuffer)
            && (lit.Detail != ShadingDetail.Lean || DepthCompare.Apply(_depthTexture));
        if (!_available)
        {
            log?.Info("Renderer: the sun's shadow map could not be set up (depth framebuffer or shader); drawing without shadows");
            Release();
            return;
        }

        _depthMaterial = LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        if (lit.PaletteSize >= 2)
        {
            _figureShader = LoadShaderFromMemory(FigureDepthVertex.Replace("PALETTE", lit.PaletteSize.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), DepthFragment);
            if (IsShaderValid(_figureShader))
            {
                _figureMaterial = LoadMaterialDefault();
                _figureMaterial.Shader = _figureShader;
                _figurePalette = GetShaderLocation(_figureShader, "parts");
                FiguresAvailable = true;
            }
            else
            {
                log?.Info("Renderer: the figure depth shader did not compile; moving figures are drawn part by part");
            }
        }

        unsafe
        {
            litMaterial.Maps[(int)LightingShader.ShadowMapSlot].Texture = new Texture2D
            {
                Id = _depthTexture,
                Width = mapSize,
                Height = mapSize,
                Mipmaps = 1,
            };
        }
    }

    /// <summary>False when the depth framebuffer or its shader could not be made: the sun then casts no shadows.</summary>
    public bool Available => _available;

    public int MapSize { get; }

    /// <summary>Whether merged figures can be drawn into the map (their palette shader compiled).</summary>
    public bool FiguresAvailable { get; }

    /// <summary>The area the last pass covered, or null before the first or when the pass is off.</summary>
    public SunShadowArea? LastArea { get; private set; }

    /// <summary>The sun the last pass was drawn for, so a second loop can draw the same pass.</summary>
    public Vector3 LastSunTravel { get; private set; } = -Vector3.UnitY;

    /// <summary>Whether an item is drawn into the map at all: opaque parts marked as casters, never water.</summary>
    public static bool Casts(in DrawItem item) => item.CastsShadow && item.Color.A >= 1f && item.Surface != SurfaceKind.Water;

    /// <summary>
    /// Draws the casters around <paramref name="camera"/>'s view into the map and points the lighting
    /// shader at it; returns how many draw calls went into the map. Call before the frame's 3D pass,
    /// with no 3D mode open. Without a sun (no colour) or a map, the shader is told to draw unshadowed.
    /// The items of merged <paramref name="figures"/> (prepared for these items) go in with their figure.
    /// </summary>
    public int Draw(in CameraView camera, Vector3 sunTravel, StaticBatch? statics, ReadOnlySpan<DrawItem> items) => Draw(camera, sunTravel, statics, items, null);

    internal int Draw(in CameraView camera, Vector3 sunTravel, StaticBatch? statics, ReadOnlySpan<DrawItem> items, FigureBatch? figures)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        LastSunTravel = sunTravel;
        if (!_available)
        {
            LastArea = null;
            _lit.SetShadows(null);
            return 0;
        }

        var area = SunShadowArea.Fit(camera, sunTravel, MapSize);
        LastArea = area;

        BeginTextureMode(new RenderTexture2D
        {
            Id = _framebuffer,
            Texture = new Texture2D { Id = 0, Width = MapSize, Height = MapSize },
            Depth = new Texture2D { Id = _depthTexture, Width = MapSize, Height = MapSize },
        });
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        // Everything goes through the light's view and projection; models keep their own matrices.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, 1f, -1f) * area.ViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);

        var drawn = statics?.DrawCasters(area, _depthMaterial) ?? 0;
        var smallest = area.TexelSize;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!Casts(item) || (figures is not null && figures.IsBatched(i)))
            {
                continue;
            }

            var radius = PrimitiveBounds.WorldRadius(item.Shape, item.World);
            if (radius < smallest || !area.MayCast(item.World.Translation, radius))
            {
                continue;
            }

            var mirrored = item.World.GetDeterminant() < 0f;
            if (mirrored)
            {
                Rlgl.SetCullFace(0);
            }

            DrawMesh(_shapes[(int)item.Shape], _depthMaterial, RenderSpace.ToRaylib(item.World));
            if (mirrored)
            {
                Rlgl.SetCullFace(1);
            }

            drawn++;
        }

        if (figures is not null && FiguresAvailable)
        {
            drawn += figures.DrawCasters(area, items, _figureMaterial, _figurePalette);
        }

        Rlgl.DisableDepthTest();
        EndTextureMode();
        _lit.SetShadows(area);
        return drawn;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_available)
        {
            unsafe
            {
                // The default material's maps belong to this pass; the shader goes with Release.
                MemFree(_depthMaterial.Maps);
                if (FiguresAvailable)
                {
                    MemFree(_figureMaterial.Maps);
                }
            }
        }

        Release();
    }

    private void Release()
    {
        if (_framebuffer != 0)
        {
            // Frees the attached depth texture with the framebuffer.
            Rlgl.UnloadFramebuffer(_framebuffer);
        }
        else if (_depthTexture != 0)
        {
            Rlgl.UnloadTexture(_depthTexture);
        }

        if (IsShaderValid(_depthShader))
        {
            UnloadShader(_depthShader);
        }

        if (IsShaderValid(_figureShader))
        {
            UnloadShader(_figureShader);
        }
    }
}
