using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// What a runtime has to draw: its enabled mesh renderers and cameras on active objects, kept up to
/// date by their enabled and disabled steps. Collecting a frame walks only these lists and fills a
/// reused buffer, so drawing allocates nothing in steady play. One per runtime, kept in its services.
/// </summary>
public sealed class SceneRenderList
{
    private readonly List<MeshRenderer> _moving = new();
    private readonly List<MeshRenderer> _static = new();
    private readonly List<GeneratedDetail> _details = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Atmosphere> _atmospheres = new();
    private DrawItem[] _movingItems = new DrawItem[64];
    private DrawItem[] _staticItems = new DrawItem[64];

    public int MovingCount => _moving.Count;

    /// <summary>Static renderers and generated details: whatever there is to bake.</summary>
    public int StaticCount => _static.Count + _details.Count;

    /// <summary>Changes whenever a static renderer or a generated detail comes or goes, so a baked copy knows it is stale.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The generated details standing on the list, in the order their items are collected.</summary>
    public ReadOnlySpan<GeneratedDetail> Details => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_details);

    /// <summary>The camera to draw with now, or null when the scene has none.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var camera in _cameras)
            {
                if (best is null || camera.priority >= best.priority)
                {
                    best = camera;
                }
            }

            return best;
        }
    }

    /// <summary>The scene's sun and sky, or null to leave the choice to the renderer.</summary>
    public Atmosphere? ActiveAtmosphere => _atmospheres.Count > 0 ? _atmospheres[^1] : null;

    /// <summary>The runtime's list, created on first use.</summary>
    public static SceneRenderList Of(Runtime runtime)
    {
        var list = runtime.Services.Get<SceneRenderList>();
        if (list is null)
        {
            list = new SceneRenderList();
            runtime.Services.Register(list);
        }

        return list;
    }

    /// <summary>This frame's moving renderers as draw items, in the order they were enabled (ties for see-through items).</summary>
    public ReadOnlySpan<DrawItem> CollectMoving() => Collect(_moving, ref _movingItems);

    /// <summary>The moving renderers, in the order <see cref="CollectMoving"/> lists their items; valid until one comes or goes.</summary>
    public ReadOnlySpan<MeshRenderer> MovingRenderers => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moving);

    /// <summary>
    /// Most generated items the static geometry takes, over all details: twenty times a level's. The
    /// details past it (only a damaged or hostile pack has them) are left out whole.
    /// </summary>
    public const int MaxGeneratedItems = 200_000;

    /// <summary>
    /// The static renderers as draw items, for baking, followed by the items of every generated
    /// detail (made on first use, see <see cref="GeneratedDetail.Items"/>) up to <see cref="MaxGeneratedItems"/>.
    /// Details not made yet are made side by side on workers, a few at a time: as many as would all be
    /// made one after the other even if each made the most a detail may, so the details past the
    /// budget are still never made, and the items are the same as made in turn.
    /// </summary>
    public ReadOnlySpan<DrawItem> CollectStatic()
    {
        var renderers = Collect(_static, ref _staticItems).Length;
        var total = renderers;
        var taken = 0;
        foreach (var detail in _details)
        {
            // Once the budget is spent, the details left are not even made.
            if (total - renderers >= MaxGeneratedItems)
            {
                break;
            }

            MakeAhead(taken, (MaxGeneratedItems - (total - renderers)) / GeneratedDetail.MaxItems);
            var count = detail.Items.Length;
            if (total - renderers + count > MaxGeneratedItems)
            {
                break;
            }

            total += count;
            taken++;
        }

        if (_staticItems.Length < total)
        {
            Array.Resize(ref _staticItems, total);
        }

        var at = renderers;
        for (var i = 0; i < taken; i++)
        {
            var items = _details[i].Items;
            items.CopyTo(_staticItems.AsSpan(at));
            at += items.Length;
        }

        return _staticItems.AsSpan(0, total);
    }

    /// <summary>
    /// Makes the items of up to <paramref name="count"/> details from <paramref name="first"/> on, those
    /// not made yet, side by side. Their frames are brought up to date here first, so the workers only
    /// read the scene; each detail's generator reads nothing but its own inputs and its frame.
    /// </summary>
    private void MakeAhead(int first, int count)
    {
        var end = Math.Min(_details.Count, first + count);
        if (end - first < 2 || _details[first].IsMade)
        {
            return;
        }

        for (var i = first; i < end; i++)
        {
            _ = _details[i].Frame?.LossyScale;
        }

        try
        {
            Parallel.For(first, end, i => _ = _details[i].Items.Length);
        }
        catch (AggregateException)
        {
            // A generator that failed made nothing: the collection asks it again in turn, on this
            // thread, and meets the failure itself, as it would without the workers.
        }
    }

    internal void Add(MeshRenderer renderer)
    {
        var list = renderer.isStatic ? _static : _moving;
        if (renderer.isStatic)
        {
            StaticVersion++;
        }

        renderer.ListSlot = list.Count;
        list.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        var slot = renderer.ListSlot;
        var list = slot >= 0 && slot < _static.Count && ReferenceEquals(_static[slot], renderer) ? _static : _moving;
        if (slot < 0 || slot >= list.Count || !ReferenceEquals(list[slot], renderer))
        {
            return;
        }

        if (list == _static)
        {
            // Static order is baked once, so keeping it costs nothing per frame.
            list.RemoveAt(slot);
            for (var i = slot; i < list.Count; i++)
            {
                list[i].ListSlot = i;
            }

            StaticVersion++;
        }
        else
        {
            // Order among moving renderers only matters between see-through items; swap out in O(1).
            var last = list[^1];
            list[slot] = last;
            last.ListSlot = slot;
            list.RemoveAt(list.Count - 1);
        }

        renderer.ListSlot = -1;
    }

    internal void Add(GeneratedDetail detail)
    {
        _details.Add(detail);
        StaticVersion++;
    }

    internal void Remove(GeneratedDetail detail)
    {
        if (_details.Remove(detail))
        {
            StaticVersion++;
        }
    }

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Atmosphere atmosphere) => _atmospheres.Add(atmosphere);

    internal void Remove(Atmosphere atmosphere) => _atmospheres.Remove(atmosphere);

    /// <summary>Fills a buffer that only grows, so a span from one call stays valid until the next call for the same list.</summary>
    private static ReadOnlySpan<DrawItem> Collect(List<MeshRenderer> renderers, ref DrawItem[] buffer)
    {
        if (buffer.Length < renderers.Count)
        {
            // Headroom for what a fight spawns (shots, blasts, wrecks), so that spawning a few more
            // things does not copy the whole list in the middle of play.
            Array.Resize(ref buffer, Math.Max(renderers.Count + renderers.Count / 2 + 64, buffer.Length * 2));
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            buffer[i] = renderers[i].ToDrawItem();
        }

        return buffer.AsSpan(0, renderers.Count);
    }
}
