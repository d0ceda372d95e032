using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// One wall of a building: where its foot's middle is, which way it faces (yaw 0 faces +z, 90 faces
/// +x) and how wide it is. A wall on the street gets the shop fronts, doors and most windows; a wall
/// on a gap between two buildings stays plain, as nobody looks at it square on.
/// </summary>
public readonly record struct Face(Vector3 Foot, float Yaw, float Width, bool OnStreet)
{
    public Vector3 Out => new(MathF.Sin(Yaw * Mathx.Deg2Rad), 0f, MathF.Cos(Yaw * Mathx.Deg2Rad));

    public Vector3 Right => new(MathF.Cos(Yaw * Mathx.Deg2Rad), 0f, -MathF.Sin(Yaw * Mathx.Deg2Rad));

    /// <summary>A point <paramref name="u"/> along the wall from its middle, <paramref name="y"/> up from its foot and <paramref name="proud"/> out from it.</summary>
    public Vector3 At(float u, float y, float proud) => Foot + (Right * u) + new Vector3(0f, y, 0f) + (Out * proud);
}

/// <summary>
/// Detail drawn onto building walls from primitives: flat panels a hair proud of the wall (panes,
/// frames, doors, shutters) and thin boxes standing out of it (sills, balconies, awnings). Every part
/// is static decoration with no collider, generated into the static geometry when the level is drawn
/// (<see cref="BuildingDetail"/>), so it bakes into the level's chunks and never stops the camera; the
/// building's own box is what collides.
/// </summary>
public sealed class Facades
{
    private readonly DetailSink _sink;

    public Facades(DetailSink sink) => _sink = sink;

    public DetailSink Sink => _sink;

    /// <summary>
    /// A generator seeded by the level's seed and where the building stands, so each building's
    /// detail is the same in every build and does not shift when another building changes.
    /// </summary>
    public static Random Seeded(int seed, Vector3 foot)
    {
        unchecked
        {
            var h = (uint)seed * 2654435761u;
            h ^= (uint)(int)MathF.Round(foot.X * 10f) * 2246822519u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)(int)MathF.Round(foot.Z * 10f) * 3266489917u;
            h ^= h >> 15;
            return new Random((int)(h & 0x7fffffff));
        }
    }

    /// <summary>
    /// The four walls of a box building standing at <paramref name="foot"/>, each marked as on the
    /// street when the nearest block edge in front of it is a street's kerb a few units away.
    /// </summary>
    public static IReadOnlyList<Face> Walls(Vector3 foot, Vector2 size)
    {
        var block = CivilianStreets.Blocks().FirstOrDefault(b => foot.X > b.X0 && foot.X < b.X1 && foot.Z > b.Z0 && foot.Z < b.Z1);
        bool Street(float gap, float edge) => gap < StreetGap && MathF.Abs(edge) < CoastalLevel.Half - 0.5f;
        var hx = size.X / 2f;
        var hz = size.Y / 2f;
        return new[]
        {
            new Face(foot + new Vector3(0f, 0f, -hz), 180f, size.X, Street(foot.Z - hz - block.Z0, block.Z0)),
            new Face(foot + new Vector3(hx, 0f, 0f), 90f, size.Y, Street(block.X1 - foot.X - hx, block.X1)),
            new Face(foot + new Vector3(0f, 0f, hz), 0f, size.X, Street(block.Z1 - foot.Z - hz, block.Z1)),
            new Face(foot + new Vector3(-hx, 0f, 0f), 270f, size.Y, Street(foot.X - hx - block.X0, block.X0)),
        };
    }

    /// <summary>
    /// How far a building's collider stands out from its drawn walls: past the bands and sills, so a
    /// follow camera stopped by the wall never has them right in front of its lens.
    /// </summary>
    public const float ColliderMargin = 0.3f;

    /// <summary>A building's box on the default layer, colliding a little outside its walls (<see cref="ColliderMargin"/>).</summary>
    public static SceneObject Building(LevelKit kit, Vector3 foot, Vector2 size, float height, Color wall)
    {
        var obj = kit.Solid("Building", foot + new Vector3(0f, height / 2f, 0f), new Vector3(size.X, height, size.Y), wall, Game.Combat.LevelLayers.Default);
        var box = obj.GetComponent<Platform.Physics.BoxCollider>()!;
        box.size = new Vector3(1f + (2f * ColliderMargin / size.X), 1f, 1f + (2f * ColliderMargin / size.Y));
        return obj;
    }

    /// <summary>Wall faces further than this from their block's edge look onto a gap, not a street.</summary>
    public const float StreetGap = 7f;

    /// <summary>Window columns on a wall of <paramref name="width"/>: the offsets of their middles along it.</summary>
    public static float[] Columns(float width, float pitch)
    {
        var n = Math.Max(1, (int)MathF.Floor(width / pitch));
        var step = width / n;
        var columns = new float[n];
        for (var i = 0; i < n; i++)
        {
            columns[i] = (-width / 2f) + (step * (i + 0.5f));
        }

        return columns;
    }

    /// <summary>A flat panel on the wall, <paramref name="proud"/> out from it: a pane, a frame, a door, a shutter.</summary>
    public void Panel(string name, in Face f, float u, float y, float w, float h, float proud, Color color, Material? material = null) =>
        _sink.Add(name, PrimitiveShape.Quad, f.At(u, y, proud), new Vector3(w, 1f, h), color, new Vector3(90f, f.Yaw, 0f), material: material);

    /// <summary>
    /// A box standing out of the wall by <paramref name="depth"/> (from <paramref name="proud"/> out), tipped
    /// down at its outer edge by <paramref name="pitch"/> degrees: sills, balcony slabs, rails, awnings.
    /// </summary>
    public void Box(string name, in Face f, float u, float y, float w, float h, float depth, Color color, float proud = 0f, float pitch = 0f, bool shadow = false)
    {
        // Tipping about the wall-side edge drops the outer edge; the centre moves with it.
        var rad = pitch * Mathx.Deg2Rad;
        var outward = proud + ((depth / 2f) * MathF.Cos(rad));
        var drop = (depth / 2f) * MathF.Sin(rad);
        _sink.Add(name, PrimitiveShape.Cube, f.At(u, y - drop, outward), new Vector3(w, h, depth), color, new Vector3(pitch, f.Yaw, 0f), shadow);
    }

    /// <summary>A band all round the building: a plinth, a string course between floors, a cornice.</summary>
    public void Band(string name, Vector3 foot, Vector2 size, float y, float height, float stand, Color color, bool shadow = false) =>
        _sink.Add(name, PrimitiveShape.Cube, foot + new Vector3(0f, y + (height / 2f), 0f), new Vector3(size.X + (2f * stand), height, size.Y + (2f * stand)), color, shadow: shadow);

    /// <summary>A free-standing part on or by the building: a chimney, a roof-top house, a water tank.</summary>
    public void Part(string name, PrimitiveShape shape, Vector3 centre, Vector3 size, Color color, bool shadow = false) =>
        _sink.Add(name, shape, centre, size, color, shadow: shadow);

    /// <summary>
    /// A pitched roof on top of a wall of <paramref name="size"/> at height <paramref name="y"/>: a gable
    /// with its ridge along the longer side or, <paramref name="hipped"/>, a ridge with sloping ends.
    /// </summary>
    public void Roof(Vector3 foot, Vector2 size, float y, float rise, float overhang, bool hipped, Color color)
    {
        var alongX = size.X > size.Y;
        var shortSide = (alongX ? size.Y : size.X) + (2f * overhang);
        var longSide = (alongX ? size.X : size.Y) + (2f * overhang);
        var yaw = alongX ? 90f : 0f;
        var centre = foot + new Vector3(0f, y + (rise / 2f), 0f);
        if (!hipped)
        {
            _sink.Add("Roof", PrimitiveShape.Wedge, centre, new Vector3(shortSide, rise, longSide), color, new Vector3(0f, yaw, 0f), shadow: true);
            return;
        }

        var ridge = longSide - shortSide;
        if (ridge < 0.5f)
        {
            _sink.Add("Roof", PrimitiveShape.Pyramid, centre, new Vector3(shortSide, rise, longSide), color, new Vector3(0f, yaw, 0f), shadow: true);
            return;
        }

        var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
        _sink.Add("Roof", PrimitiveShape.Wedge, centre, new Vector3(shortSide, rise, ridge), color, new Vector3(0f, yaw, 0f), shadow: true);
        foreach (var end in new[] { -1f, 1f })
        {
            _sink.Add("RoofHip", PrimitiveShape.Pyramid, centre + (along * (end * ridge / 2f)), new Vector3(shortSide, rise, shortSide), color, new Vector3(0f, yaw, 0f), shadow: true);
        }
    }
}
