using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// Static detail stored as its generator's input: the <see cref="recipe"/> and what it is made from.
/// While enabled on an active object it stands on the runtime's <see cref="SceneRenderList"/> beside
/// the static mesh renderers; its items are generated the first time the static geometry is
/// collected for baking and kept, so a load makes them once, and a runtime that never draws (the
/// headless game) never makes them at all. Draw-only: nothing here collides or is hit by a ray.
/// Positions are in the frame of the object's parent, as a child's local position would be.
/// </summary>
public sealed class GeneratedDetail : Component
{
    /// <summary>Largest extent a recipe accepts on any axis; a level is 300 units across.</summary>
    public const float MaxExtent = 400f;

    /// <summary>
    /// Most items one detail may make: a level's street furniture makes a few thousand, a building a
    /// few hundred. A detail that makes more (inputs no level has, from a damaged or hostile pack)
    /// makes nothing, so a few bytes of scene data never turn into a flood of geometry.
    /// </summary>
    public const int MaxItems = 50_000;

    public DetailRecipe? recipe;

    /// <summary>Seeds the recipe's own generator.</summary>
    public int seed;

    /// <summary>Where the detail stands in the parent's frame: a building's foot, a street grid's middle.</summary>
    public Vector3 origin;

    /// <summary>What the detail dresses: width (x), height (y) and depth (z) of a building.</summary>
    public Vector3 size;

    /// <summary>The colour the recipe builds on: a building's walls.</summary>
    public Color colour = Color.White;

    /// <summary>A choice the recipe's style offers, made when the level was authored (a roof-top house, a chimney).</summary>
    public bool feature;

    /// <summary>Places the detail leaves open (spawn points, mission sites), in the parent's frame.</summary>
    public List<Vector3> keepClear = new();

    private SceneRenderList? _list;
    private DrawItem[]? _items;

    /// <summary>How many times this detail's items have been generated.</summary>
    public int Generations { get; private set; }

    /// <summary>The frame the inputs are in: the parent's transform, or none at the top level.</summary>
    public Transform? Frame => SceneObject.Parent?.Transform;

    /// <summary>Whether the inputs are finite and within <see cref="MaxExtent"/>; out of range, a recipe makes nothing.</summary>
    public bool InputsInRange
    {
        get
        {
            static bool Fits(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
                && MathF.Abs(v.X) <= MaxExtent && MathF.Abs(v.Y) <= MaxExtent && MathF.Abs(v.Z) <= MaxExtent;
            return Fits(origin) && Fits(size) && keepClear.TrueForAll(Fits);
        }
    }

    /// <summary>Whether the items have been generated (and are kept).</summary>
    public bool IsMade => _items is not null;

    /// <summary>
    /// Drops the items made so far, so the next collection makes them again from the inputs and the
    /// frame as they are then (a bake made ahead uses it when a frame moved before the draw).
    /// </summary>
    public void Remake() => _items = null;

    /// <summary>The items, generated on first use.</summary>
    public ReadOnlySpan<DrawItem> Items => _items ??= Generate();

    private DrawItem[] Generate()
    {
        Generations++;
        if (recipe is null || !InputsInRange)
        {
            return Array.Empty<DrawItem>();
        }

        var items = new List<DrawItem>();
        recipe.Generate(this, items);
        return items.Count <= MaxItems ? items.ToArray() : Array.Empty<DrawItem>();
    }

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
