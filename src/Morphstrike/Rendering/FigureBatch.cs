using System.Numerics;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Morphstrike.Rendering;

/// <summary>
/// Draws each moving figure (a robot, a soldier, a car: the rigid parts of one model) in one draw
/// call. A figure's parts are merged once into one mesh whose corners carry their part's number and
/// its colour and glow; each frame the parts' world matrices go to the shader as a palette. A part
/// that is not drawn this pass (hidden, see-through, out of view, not a caster) gets an all-zero
/// matrix, which folds its triangles to a point that covers no pixel.
/// </summary>
/// <remarks>
/// A figure is drawn part by part instead while it has fewer than two parts or more than the palette
/// holds, and whenever what it is made of differs from its merged mesh: a part came or went, or one
/// changed its shape, its colour, its glow or turned mirrored. See-through parts are never in it:
/// they are drawn one by one after everything opaque. Once the new make-up has held for
/// <see cref="SteadyFrames"/> frames it is merged again. Call <see cref="Prepare"/> once a frame,
/// before the passes that draw.
/// </remarks>
internal sealed class FigureBatch : IDisposable
{
    /// <summary>Frames a changed figure must keep its new make-up before it is merged again.</summary>
    public const int SteadyFrames = 8;

    /// <summary>Frames a figure may go unseen before its mesh is let go.</summary>
    public const int ForgetFrames = 120;

    private readonly Dictionary<object, Figure> _figures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Figure> _active = new();
    private readonly List<object> _gone = new();
    private readonly Stack<Figure> _spare = new();
    private readonly Matrix4x4[] _palette;
    private bool[] _batched = new bool[64];
    private int _frame;

    public FigureBatch(int paletteSize)
    {
        PaletteSize = Math.Max(paletteSize, 0);
        _palette = new Matrix4x4[Math.Max(PaletteSize, 1)];
    }

    /// <summary>Most parts a merged figure may have; 0 turns merging off.</summary>
    public int PaletteSize { get; }

    /// <summary>Figures drawn merged in the last prepared frame.</summary>
    public int MergedFigures { get; private set; }

    /// <summary>How many times a figure's mesh has been merged, over the batch's life.</summary>
    public int Merges { get; private set; }

    /// <summary>Whether item <paramref name="index"/> of the last prepared frame belongs to a merged figure (its opaque drawing is the figure's).</summary>
    public bool IsBatched(int index) => index < _batched.Length && _batched[index];

    /// <summary>Groups this frame's items by figure, checks each figure against its merged mesh and merges again what has settled.</summary>
    public void Prepare(ReadOnlySpan<DrawItem> items, ReadOnlySpan<FigurePart> parts)
    {
        _frame++;
        if (_batched.Length < items.Length)
        {
            _batched = new bool[Math.Max(items.Length, _batched.Length * 2)];
        }

        Array.Clear(_batched, 0, items.Length);
        _active.Clear();
        MergedFigures = 0;
        if (PaletteSize < 2 || parts.Length != items.Length)
        {
            return;
        }

        for (var i = 0; i < items.Length; i++)
        {
            // A see-through part (a muzzle flash, a fading wreck) is drawn on its own after the opaque
            // surfaces anyway; kept out of the figure, its coming and going leaves the make-up as it was.
            var figureKey = parts[i].Figure;
            var alpha = items[i].Color.A;
            if (figureKey is null || parts[i].Part is null || items[i].Surface != SurfaceKind.Plain || (alpha > 0f && alpha < 1f))
            {
                continue;
            }

            if (!_figures.TryGetValue(figureKey, out var figure))
            {
                figure = _spare.Count > 0 ? _spare.Pop() : new Figure(PaletteSize);
                figure.Key = figureKey;
                _figures[figureKey] = figure;
            }

            if (figure.Frame != _frame)
            {
                figure.Frame = _frame;
                figure.Items.Clear();
                _active.Add(figure);
            }

            figure.Items.Add(i);
        }

        foreach (var figure in _active)
        {
            figure.Merged = false;
            if (figure.Items.Count < 2 && !figure.HasMesh && !figure.Seen.Valid)
            {
                // A shot, a prop: one part on its own is never merged, and its entry goes back for the next one.
                _figures.Remove(figure.Key!);
                figure.Forget();
                _spare.Push(figure);
                continue;
            }

            if (figure.Items.Count < 2 || figure.Items.Count > PaletteSize)
            {
                continue;
            }

            if (figure.Baked is { } baked && baked.Matches(items, parts, figure.Items, figure.Slots))
            {
                figure.Merged = true;
            }
            else if (figure.Seen.Valid && figure.Seen.Matches(items, parts, figure.Items, figure.Slots))
            {
                if (++figure.Steady >= SteadyFrames)
                {
                    figure.Bake();
                    Merges++;
                    figure.Merged = true;
                }
            }
            else
            {
                // Refilled in place, so a part that flashes from frame to frame costs no garbage.
                figure.Seen.Fill(items, parts, figure.Items);
                figure.Steady = 0;
            }

            if (figure.Merged)
            {
                // The slots were filled by the match that passed.
                MergedFigures++;
                foreach (var i in figure.Items)
                {
                    _batched[i] = true;
                }
            }
        }

        ForgetUnseen();
    }

    /// <summary>
    /// Draws the merged figures' opaque parts in view with <paramref name="material"/>'s palette
    /// shader; culled parts are added to <paramref name="culled"/>. Returns the draw calls made.
    /// </summary>
    public int DrawLit(in CameraView camera, float aspect, ReadOnlySpan<DrawItem> items, Material material, int paletteLocation, ref int culled)
    {
        var draws = 0;
        foreach (var figure in _active)
        {
            if (!figure.Merged)
            {
                continue;
            }

            var shown = 0;
            Array.Clear(_palette, 0, figure.Baked!.Count);
            for (var k = 0; k < figure.Items.Count; k++)
            {
                ref readonly var item = ref items[figure.Items[k]];
                if (item.Color.A < 1f)
                {
                    continue;
                }

                if (!Projection.MayBeVisible(camera, item.World.Translation, PrimitiveBounds.WorldRadius(item.Shape, item.World), aspect))
                {
                    culled++;
                    continue;
                }

                _palette[figure.Slots[k]] = RenderSpace.ToRaylib(item.World);
                shown++;
            }

            if (shown > 0)
            {
                DrawFigure(figure, material, paletteLocation);
                draws++;
            }
        }

        return draws;
    }

    /// <summary>Draws the merged figures' casters that may shade <paramref name="area"/> into the bound shadow map; returns the draw calls made.</summary>
    public int DrawCasters(in SunShadowArea area, ReadOnlySpan<DrawItem> items, Material depthMaterial, int paletteLocation)
    {
        var draws = 0;
        var smallest = area.TexelSize;
        foreach (var figure in _active)
        {
            if (!figure.Merged)
            {
                continue;
            }

            var casting = 0;
            Array.Clear(_palette, 0, figure.Baked!.Count);
            for (var k = 0; k < figure.Items.Count; k++)
            {
                ref readonly var item = ref items[figure.Items[k]];
                if (!ShadowMapPass.Casts(item))
                {
                    continue;
                }

                var radius = PrimitiveBounds.WorldRadius(item.Shape, item.World);
                if (radius < smallest || !area.MayCast(item.World.Translation, radius))
                {
                    continue;
                }

                _palette[figure.Slots[k]] = RenderSpace.ToRaylib(item.World);
                casting++;
            }

            if (casting > 0)
            {
                DrawFigure(figure, depthMaterial, paletteLocation);
                draws++;
            }
        }

        return draws;
    }

    public void Dispose()
    {
        foreach (var figure in _figures.Values)
        {
            figure.Dispose();
        }

        _figures.Clear();
        _active.Clear();
    }

    private unsafe void DrawFigure(Figure figure, Material material, int paletteLocation)
    {
        Rlgl.EnableShader(material.Shader.Id);
        fixed (Matrix4x4* palette = _palette)
        {
            Rlgl.SetUniformMatrices(paletteLocation, palette, figure.Baked!.Count);
        }

        DrawMesh(figure.Mesh, material, Matrix4x4.Identity);
    }

    private void ForgetUnseen()
    {
        foreach (var (key, figure) in _figures)
        {
            if (_frame - figure.Frame > ForgetFrames)
            {
                _gone.Add(key);
            }
        }

        foreach (var key in _gone)
        {
            // Kept for the next figure, its make-ups with it: a figure that comes back costs no garbage.
            var figure = _figures[key];
            figure.Dispose();
            figure.Forget();
            _figures.Remove(key);
            _spare.Push(figure);
        }

        _gone.Clear();
    }

    /// <summary>One figure: its parts this frame, the make-up its mesh was merged from, and the one it has lately shown.</summary>
    private sealed class Figure : IDisposable
    {
        public readonly List<int> Items = new();

        /// <summary>Each of this frame's items' slot in the palette, in the order of <see cref="Items"/>.</summary>
        public int[] Slots;

        public object? Key;
        public int Frame;
        public int Steady;
        public bool Merged;
        public Layout? Baked;

        /// <summary>The make-up lately seen; the figure's two make-ups swap places when it is merged.</summary>
        public Layout Seen;
        public Mesh Mesh;
        private bool _uploaded;

        /// <summary>Both make-ups and the slots made up front, for the most parts a figure may have.</summary>
        public Figure(int capacity)
        {
            Seen = new Layout(capacity);
            _other = new Layout(capacity);
            Slots = new int[capacity];
        }

        private Layout _other;

        public bool HasMesh => _uploaded;

        /// <summary>Merges the make-up lately seen; the one merged before is kept to be refilled.</summary>
        public void Bake()
        {
            if (_uploaded)
            {
                UnloadMesh(Mesh);
            }

            var seen = Seen;
            Mesh = seen.Upload();
            _uploaded = true;
            Seen = Baked ?? _other;
            Seen.Invalidate();
            _other = seen;
            Baked = seen;
            Steady = 0;
        }

        public void Dispose()
        {
            if (_uploaded)
            {
                UnloadMesh(Mesh);
                _uploaded = false;
            }
        }

        /// <summary>Empties the figure for another to take over: no mesh, no make-up that counts.</summary>
        public void Forget()
        {
            Key = null;
            Steady = 0;
            Merged = false;
            Items.Clear();
            Baked = null;
            Seen.Invalidate();
        }
    }

    /// <summary>What a figure is made of: each part's slot, shape, facing, colour and glow.</summary>
    private sealed class Layout
    {
        private readonly Dictionary<object, int> _slots;
        private readonly PrimitiveShape[] _shapes;
        private readonly bool[] _mirrored;
        private readonly Raylib_cs.Color[] _colours;
        private readonly float[] _glows;
        private int _stamp;
        private readonly int[] _hit;

        public Layout(int capacity)
        {
            _slots = new Dictionary<object, int>(capacity, ReferenceEqualityComparer.Instance);
            _shapes = new PrimitiveShape[capacity];
            _mirrored = new bool[capacity];
            _colours = new Raylib_cs.Color[capacity];
            _glows = new float[capacity];
            _hit = new int[capacity];
        }

        public int Count { get; private set; }

        /// <summary>False until filled, and again once a newer make-up has been merged in its place.</summary>
        public bool Valid { get; private set; }

        public void Invalidate() => Valid = false;

        /// <summary>Takes this frame's parts of a figure (no more than the capacity) as the make-up.</summary>
        public void Fill(ReadOnlySpan<DrawItem> items, ReadOnlySpan<FigurePart> parts, List<int> members)
        {
            _slots.Clear();
            Count = members.Count;
            for (var k = 0; k < members.Count; k++)
            {
                ref readonly var item = ref items[members[k]];
                _slots[parts[members[k]].Part!] = k;
                _shapes[k] = item.Shape;
                _mirrored[k] = Mirrored(item);
                _colours[k] = Colour(item);
                _glows[k] = Glow(item);
            }

            Valid = true;
        }

        /// <summary>Whether this frame's parts are exactly these (in any order); fills each one's slot when they are.</summary>
        public bool Matches(ReadOnlySpan<DrawItem> items, ReadOnlySpan<FigurePart> parts, List<int> members, int[] slots)
        {
            if (members.Count != Count || _slots.Count != Count)
            {
                return false;
            }

            _stamp++;
            for (var k = 0; k < members.Count; k++)
            {
                ref readonly var item = ref items[members[k]];
                if (!_slots.TryGetValue(parts[members[k]].Part!, out var slot) || _hit[slot] == _stamp
                    || _shapes[slot] != item.Shape || _mirrored[slot] != Mirrored(item) || !Same(_colours[slot], Colour(item)) || _glows[slot] != Glow(item))
                {
                    return false;
                }

                _hit[slot] = _stamp;
                slots[k] = slot;
            }

            return true;
        }

        /// <summary>
        /// Uploads the merged triangle list: each part's unit primitive in its own frame (the palette
        /// moves it), a mirrored part's corners swapped so it faces the right way under its matrix, each
        /// corner marked with its part's slot and glow (texture coordinates) and colour. Written straight
        /// into the mesh's own memory, so merging again in play makes no garbage.
        /// </summary>
        public Mesh Upload()
        {
            var corners = 0;
            for (var slot = 0; slot < Count; slot++)
            {
                corners += Unit(_shapes[slot]).Positions.Length;
            }

            var mesh = new Mesh(corners, corners / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            var positions = mesh.VerticesAs<Vector3>();
            var normals = mesh.NormalsAs<Vector3>();
            var marks = mesh.TexCoordsAs<Vector2>();
            var colours = mesh.ColorsAs<Raylib_cs.Color>();
            var at = 0;
            for (var slot = 0; slot < Count; slot++)
            {
                var local = Unit(_shapes[slot]);
                var mark = new Vector2(slot, _glows[slot]);
                for (var i = 0; i < local.Positions.Length; i += 3)
                {
                    for (var k = 0; k < 3; k++, at++)
                    {
                        var j = i + (_mirrored[slot] && k > 0 ? 3 - k : k);
                        positions[at] = local.Positions[j];
                        normals[at] = local.Normals[j];
                        marks[at] = mark;
                        colours[at] = _colours[slot];
                    }
                }
            }

            UploadMesh(ref mesh, false);
            return mesh;
        }

        private static readonly MeshData?[] Units = new MeshData?[Enum.GetValues<PrimitiveShape>().Length];

        private static MeshData Unit(PrimitiveShape shape) => Units[(int)shape] ??= PrimitiveMeshes.Build(shape);

        // Compared byte by byte: the colour type's own Equals takes an object, which would box every part every frame.
        private static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

        private static bool Mirrored(in DrawItem item) => item.World.GetDeterminant() < 0f;

        private static Raylib_cs.Color Colour(in DrawItem item) => item.Color.WithAlpha(1f).ToRaylib();

        private static float Glow(in DrawItem item) => Math.Clamp(item.Glow, 0f, 1f);
    }
}
