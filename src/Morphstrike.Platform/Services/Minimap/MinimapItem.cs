using Morphstrike.Platform.Scenes;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Platform.Services.Minimap;

/// <summary>
/// Puts its object on the corner map. The item lives and dies with its object: it shows while the
/// object is shown and leaves the map when the object is removed. Once hidden it stays hidden.
/// </summary>
public sealed class MinimapItem : Component
{
    /// <summary>A code-drawn icon name, or "" for a plain dot.</summary>
    public string icon = "";
    public Color color = new(1f, 0.25f, 0.2f);

    /// <summary>Marker size in canvas units.</summary>
    public float size = 10f;

    /// <summary>Whether an item beyond the map's range sits on the rim (true) or is left off.</summary>
    public bool clampToEdge = true;

    public bool Hidden { get; private set; }

    public bool IsShown => !Hidden && IsActiveAndEnabled;

    public void Hide() => Hidden = true;

    protected internal override void OnCreated() => Minimap.Of(Runtime!).Register(this);

    protected internal override void OnRemoved() => Runtime?.Services.Get<Minimap>()?.Unregister(this);
}
