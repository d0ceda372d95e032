using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// Muzzle flashes for guns whose shots are spawned objects (a soldier's rifle, a dragon's bazooka): a
/// fixed set of glowing flashes, each made the first time it is needed and then reused, the oldest
/// first when all are lit. A flash shows on the frame it is lit and the frames after it, as many as it
/// was lit for, then hides. A scene switch takes the flashes with the scene; the next shot makes them again.
/// </summary>
public sealed class ShotFlashes : IRuntimeSystem
{
    public const int Capacity = 12;

    private readonly Runtime _runtime;
    private readonly Flash[] _flashes = new Flash[Capacity];
    private readonly Material _glow = new() { name = "ShotFlash", color = new Color(1f, 0.9f, 0.55f, 0.92f), glow = 1f };
    private long _lit;

    private ShotFlashes(Runtime runtime) => _runtime = runtime;

    /// <summary>Flashes showing now.</summary>
    public int ShowingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _flashes.Length; i++)
            {
                if (_flashes[i].Left > 0 && _flashes[i].Root is { IsRemoved: false })
                {
                    n++;
                }
            }

            return n;
        }
    }

    public static ShotFlashes For(Runtime runtime)
    {
        var flashes = runtime.GetSystem<ShotFlashes>();
        if (flashes is null)
        {
            flashes = new ShotFlashes(runtime);
            runtime.AddSystem(flashes);
        }

        return flashes;
    }

    /// <summary>Lights a flash at a muzzle pointing along <paramref name="rotation"/>'s forward for <paramref name="frames"/> frames; returns it.</summary>
    public SceneObject Show(Vector3 position, Quaternion rotation, float size, int frames)
    {
        var slot = FreeOrOldest();
        ref var flash = ref _flashes[slot];
        if (flash.Root is null || flash.Root.IsRemoved)
        {
            flash.Root = Make();
        }

        // The count of flashes so far turns each one its own way about the barrel.
        var golden = (_lit * 0.6180339887498949) % 1.0;
        _lit++;
        var root = flash.Root;
        root.Transform.Position = position;
        root.Transform.Rotation = rotation * Rotation.Euler(0f, 0f, (float)(golden * 360.0));
        var s = size * (0.85f + (0.3f * (float)golden));
        root.Transform.LocalScale = new Vector3(s, s, s);
        flash.Left = Math.Max(1, frames);
        flash.LitAt = _lit;
        root.SetActive(true);
        return root;
    }

    /// <summary>Counts down each lit flash at the end of the frame it showed in.</summary>
    void IRuntimeSystem.EndFrame()
    {
        for (var i = 0; i < _flashes.Length; i++)
        {
            ref var flash = ref _flashes[i];
            if (flash.Left <= 0)
            {
                continue;
            }

            if (flash.Root is null || flash.Root.IsRemoved)
            {
                flash.Left = 0;
                continue;
            }

            if (--flash.Left == 0)
            {
                flash.Root.SetActive(false);
            }
        }
    }

    private int FreeOrOldest()
    {
        var oldest = 0;
        for (var i = 0; i < _flashes.Length; i++)
        {
            if (_flashes[i].Left <= 0 || _flashes[i].Root is null or { IsRemoved: true })
            {
                return i;
            }

            if (_flashes[i].LitAt < _flashes[oldest].LitAt)
            {
                oldest = i;
            }
        }

        return oldest;
    }

    private SceneObject Make()
    {
        var root = _runtime.CreateObject("ShotFlash");
        Part(root, "Core", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.3f), Vector3.Zero);
        Part(root, "Flame", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.22f), new Vector3(0.18f, 0.3f, 0.18f), new Vector3(90f, 0f, 0f));
        Part(root, "StarA", PrimitiveShape.Cube, new Vector3(0f, 0f, 0.06f), new Vector3(0.55f, 0.05f, 0.05f), Vector3.Zero);
        Part(root, "StarB", PrimitiveShape.Cube, new Vector3(0f, 0f, 0.06f), new Vector3(0.05f, 0.55f, 0.05f), Vector3.Zero);
        root.SetActive(false);
        return root;
    }

    private void Part(SceneObject root, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Vector3 euler)
    {
        var part = _runtime.CreateObject(name, root);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = Rotation.Euler(euler);
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.material = _glow;
        renderer.color = _glow.color;
        renderer.castsShadow = false;
    }

    private struct Flash
    {
        public SceneObject? Root;
        public int Left;
        public long LitAt;
    }
}
