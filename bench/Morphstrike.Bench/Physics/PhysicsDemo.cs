using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Bench.Physics;

/// <summary>
/// A ready-made physics scene for demos and the benchmark: a static 200 × 1 × 200 ground whose top
/// is at y = 0 and one-metre boxes with bodies in a 10 × 10 grid, 2 m apart, stacked in layers
/// 1.5 m apart from y = 2 upwards. It runs headless or in a window alike.
/// </summary>
public static class PhysicsDemo
{
    public static List<SceneObject> BuildFallingBoxes(Runtime runtime, int count)
    {
        var ground = runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var boxes = new List<SceneObject>(count);
        for (var i = 0; i < count; i++)
        {
            var box = runtime.CreateObject($"Box{i}");
            box.Transform.Position = GridPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
            boxes.Add(box);
        }

        return boxes;
    }

    /// <summary>
    /// Static 2 m trigger cubes standing on the ground in a grid 4 m apart, centred on the boxes'
    /// landing area, as a level's markers and volumes stand: some catch boxes, most stay empty.
    /// </summary>
    public static void AddTriggerMarkers(Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var marker = runtime.CreateObject($"Marker{i}");
            marker.Transform.Position = new Vector3(((i % 10) * 4) - 18, 1, (((i / 10) % 10) * 4) - 18 + ((i / 100) * 2));
            var box = marker.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 2);
            box.isTrigger = true;
        }
    }

    /// <summary>Where box <paramref name="index"/> of the demo starts.</summary>
    public static Vector3 GridPosition(int index) =>
        new(((index % 10) * 2) - 9, 2 + ((index / 100) * 1.5f), (((index / 10) % 10) * 2) - 9);
}
