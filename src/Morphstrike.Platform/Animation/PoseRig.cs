using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// The children one animator or clip player poses, found by path once per clip, and the weighted
/// pose they are given this frame. Channels are blended separately and normalised by the weight
/// they received, so a cross-fade between clips that animate different children still gives each
/// child a whole pose; children no clip touched this frame keep what they had.
/// </summary>
public sealed class PoseRig
{
    private readonly SceneObject _root;
    private readonly Action<string> _warnOnce;
    private readonly List<Transform?> _bones = new();
    private readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, int[]> _clipBones = new(ReferenceEqualityComparer.Instance);
    private Vector3[] _position = Array.Empty<Vector3>();
    private Quaternion[] _rotation = Array.Empty<Quaternion>();
    private Vector3[] _scale = Array.Empty<Vector3>();
    private float[] _positionWeight = Array.Empty<float>();
    private float[] _rotationWeight = Array.Empty<float>();
    private float[] _scaleWeight = Array.Empty<float>();

    public PoseRig(SceneObject root, Action<string> warnOnce)
    {
        _root = root;
        _warnOnce = warnOnce;
    }

    /// <summary>Forgets every path, for when the children were rebuilt.</summary>
    public void Rebind()
    {
        _bones.Clear();
        _byPath.Clear();
        _clipBones.Clear();
    }

    public void Begin()
    {
        var n = _bones.Count;
        Array.Clear(_positionWeight, 0, Math.Min(n, _positionWeight.Length));
        Array.Clear(_rotationWeight, 0, Math.Min(n, _rotationWeight.Length));
        Array.Clear(_scaleWeight, 0, Math.Min(n, _scaleWeight.Length));
    }

    /// <summary>Adds a clip sampled at <paramref name="time"/> seconds with a blend weight.</summary>
    public void Add(AnimationClip clip, float time, bool loop, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        var map = BonesOf(clip);
        var loopLength = loop ? clip.length : 0f;
        var curves = clip.curves;
        for (var i = 0; i < curves.Count && i < map.Length; i++)
        {
            var b = map[i];
            if (b < 0)
            {
                continue;
            }

            var c = curves[i];
            if (c.position is { keys.Count: > 0 } p)
            {
                _position[b] = _positionWeight[b] == 0f ? p.Evaluate(time, loopLength) * weight : _position[b] + (p.Evaluate(time, loopLength) * weight);
                _positionWeight[b] += weight;
            }

            if (c.rotation is { keys.Count: > 0 } r)
            {
                var q = Rotation.Euler(r.Evaluate(time, loopLength));
                if (_rotationWeight[b] == 0f)
                {
                    _rotation[b] = q * weight;
                }
                else
                {
                    // Keep every contribution in one hemisphere so the sum does not cancel out.
                    _rotation[b] += (Quaternion.Dot(_rotation[b], q) < 0f ? -q : q) * weight;
                }

                _rotationWeight[b] += weight;
            }

            if (c.scale is { keys.Count: > 0 } s)
            {
                _scale[b] = _scaleWeight[b] == 0f ? s.Evaluate(time, loopLength) * weight : _scale[b] + (s.Evaluate(time, loopLength) * weight);
                _scaleWeight[b] += weight;
            }
        }
    }

    /// <summary>Writes the blended pose into the children's local transforms.</summary>
    public void Apply()
    {
        for (var b = 0; b < _bones.Count; b++)
        {
            var bone = _bones[b];
            if (bone is null || bone.SceneObject.IsRemoved)
            {
                continue;
            }

            // One change per bone, whichever channels the clips moved.
            bone.SetLocalPose(
                _positionWeight[b] > 0f ? _position[b] / _positionWeight[b] : null,
                _rotationWeight[b] > 0f ? Quaternion.Normalize(_rotation[b]) : null,
                _scaleWeight[b] > 0f ? _scale[b] / _scaleWeight[b] : null);
        }
    }

    /// <summary>Maps a clip's curves to bones now, so that the first frame a state plays it allocates nothing.</summary>
    public void Prepare(AnimationClip? clip)
    {
        if (clip is not null)
        {
            BonesOf(clip);
        }
    }

    private int[] BonesOf(AnimationClip clip)
    {
        if (_clipBones.TryGetValue(clip, out var map) && map.Length == clip.curves.Count)
        {
            return map;
        }

        map = new int[clip.curves.Count];
        for (var i = 0; i < map.Length; i++)
        {
            var path = clip.curves[i].path ?? "";
            if (!_byPath.TryGetValue(path, out var index))
            {
                var target = Resolve(path);
                if (target is null)
                {
                    _warnOnce($"clip '{clip.name}' animates '{path}', which is not a child of '{_root.Name}'");
                    index = -1;
                }
                else
                {
                    index = _bones.Count;
                    _bones.Add(target);
                    Grow(_bones.Count);
                }

                _byPath[path] = index;
            }

            map[i] = index;
        }

        _clipBones[clip] = map;
        return map;
    }

    private Transform? Resolve(string path)
    {
        var node = _root;
        if (path.Length == 0)
        {
            return node.Transform;
        }

        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in node.Children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node.Transform;
    }

    private void Grow(int count)
    {
        if (_position.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _position.Length * 2);
        Array.Resize(ref _position, size);
        Array.Resize(ref _rotation, size);
        Array.Resize(ref _scale, size);
        Array.Resize(ref _positionWeight, size);
        Array.Resize(ref _rotationWeight, size);
        Array.Resize(ref _scaleWeight, size);
    }
}
