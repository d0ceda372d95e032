using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Services.Minimap;

/// <summary>
/// The corner map's service: which items exist and where they fall on a heading-up map around the
/// player. The map centres on <see cref="Center"/>, or on the object tagged "Player" when unset.
/// </summary>
public sealed class Minimap
{
    public const string PlayerTag = "Player";

    private readonly List<MinimapItem> _items = new();
    private readonly Runtime _runtime;

    public Minimap(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<MinimapItem> Items => _items;

    /// <summary>The object the map is centred on and turns with; null falls back to the player by tag.</summary>
    public Transform? Center { get; set; }

    /// <summary>The registered map of a runtime, created on first use.</summary>
    public static Minimap Of(Runtime runtime)
    {
        var map = runtime.Services.Get<Minimap>();
        if (map is null)
        {
            map = new Minimap(runtime);
            runtime.Services.Register(map);
        }

        return map;
    }

    /// <summary>Hides the item on the object or, for parts such as a car's body, the nearest one above it.</summary>
    public void Hide(SceneObject? obj) => obj?.GetComponentInParent<MinimapItem>()?.Hide();

    /// <summary>The shown items around the centre within <paramref name="range"/> world units, heading up.</summary>
    public void Markers(List<MinimapMarker> results, float range)
    {
        results.Clear();
        var centre = Center is { SceneObject.IsLive: true } c ? c : _runtime.FindWithTag(PlayerTag)?.Transform;
        if (centre is null || range <= 0f)
        {
            return;
        }

        var forward = Flat(centre.Forward, Vector3.UnitZ);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var origin = centre.Position;
        foreach (var item in _items)
        {
            if (!item.IsShown)
            {
                continue;
            }

            var rel = item.Transform.Position - origin;
            var p = new Vector2(Vector3.Dot(rel, right), -Vector3.Dot(rel, forward)) / range;
            var edge = p.LengthSquared() > 1f;
            if (edge)
            {
                if (!item.clampToEdge)
                {
                    continue;
                }

                p = Vector2.Normalize(p);
            }

            results.Add(new MinimapMarker(item, p, item.color, item.icon, item.size, edge));
        }
    }

    internal void Register(MinimapItem item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    internal void Unregister(MinimapItem item) => _items.Remove(item);

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;
    }
}
