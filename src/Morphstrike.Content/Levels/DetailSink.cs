using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>One drawn part of a generated detail: what it is called and what it draws.</summary>
public readonly record struct DetailPart(string Name, DrawItem Item);

/// <summary>
/// Where a detail generator puts its parts: primitives given as a centre, a size and Euler angles in
/// the frame of a parent (the level's root), turned into draw items the way a child object of that
/// parent would be placed, so generated parts land exactly where part objects used to stand.
/// </summary>
public sealed class DetailSink
{
    private readonly bool _hasFrame;
    private readonly Vector3 _framePosition;
    private readonly Quaternion _frameRotation;
    private readonly Vector3 _frameScale;
    private readonly List<DrawItem>? _items;
    private readonly List<DetailPart>? _parts;

    private DetailSink(Transform? frame, List<DrawItem>? items, List<DetailPart>? parts)
    {
        _items = items;
        _parts = parts;
        if (frame is not null)
        {
            _hasFrame = true;
            _framePosition = frame.Position;
            _frameRotation = frame.Rotation;
            _frameScale = frame.LossyScale;
        }
    }

    /// <summary>Keeps nothing: for a generator run only for what it decides (where a chimney stands).</summary>
    public static DetailSink Discard { get; } = new(null, null, null);

    /// <summary>Draw items in world coordinates, for baking.</summary>
    public static DetailSink Items(Transform? frame, List<DrawItem> into) => new(frame, into, null);

    /// <summary>Named parts in world coordinates, for looking at what a generator made.</summary>
    public static DetailSink Parts(Transform? frame, List<DetailPart> into) => new(frame, null, into);

    /// <summary>One primitive of one colour; a material, when given, sets its colour, glow and surface.</summary>
    public void Add(string name, PrimitiveShape shape, Vector3 centre, Vector3 size, Color color, Vector3 euler = default, bool shadow = false, Material? material = null)
    {
        if (_items is null && _parts is null)
        {
            return;
        }

        // As a child object's transform would: its rotation normalised when set, then composed with the parent's.
        var local = euler == Vector3.Zero ? Quaternion.Identity : Quaternion.Normalize(Rotation.Euler(euler));
        Matrix4x4 world;
        if (_hasFrame)
        {
            var rotation = Quaternion.Normalize(_frameRotation * local);
            var position = _framePosition + Vector3.Transform(centre * _frameScale, _frameRotation);
            world = Matrix4x4.CreateScale(_frameScale * size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        }
        else
        {
            world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(local) * Matrix4x4.CreateTranslation(centre);
        }

        var item = new DrawItem(shape, world, material?.color ?? color, shadow, material?.glow ?? 0f, material?.surface ?? SurfaceKind.Plain);
        _items?.Add(item);
        _parts?.Add(new DetailPart(name, item));
    }
}
