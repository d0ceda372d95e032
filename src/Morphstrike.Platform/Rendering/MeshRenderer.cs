using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// Draws one unit primitive with its object's world transform. While enabled on an active object it
/// sits on the runtime's <see cref="SceneRenderList"/>; nothing walks the scene to find it.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape shape = PrimitiveShape.Cube;

    /// <summary>Used when no material is set.</summary>
    public Color color = Color.White;

    /// <summary>When set, its colour, glow and surface kind replace this renderer's own colour.</summary>
    public Material? material;

    public bool castsShadow = true;

    /// <summary>
    /// Level geometry that never moves: baked with the rest of the static geometry when the scene
    /// loads, so moving it afterwards does not show.
    /// </summary>
    public bool isStatic;

    private SceneRenderList? _list;

    internal int ListSlot { get; set; } = -1;

    /// <summary>The colour this renderer draws with now.</summary>
    public Color EffectiveColor => material?.color ?? color;

    public DrawItem ToDrawItem() =>
        new(shape, Transform.LocalToWorld, EffectiveColor, castsShadow, material?.glow ?? 0f, material?.surface ?? SurfaceKind.Plain);

    protected internal override void OnEnabled()
    {
        _list = SceneRenderList.Of(Runtime!);
        _list.Add(this);
    }

    protected internal override void OnDisabled()
    {
        _list?.Remove(this);
        _list = null;
    }
}
