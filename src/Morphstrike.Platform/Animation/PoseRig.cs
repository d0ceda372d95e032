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
    private int[] _versions = Array.Empty<int>();
    private bool[] _written = Array.Empty<bool>();
    private int[] _depth = Array.Empty<int>();
    private int[] _markOrder = Array.Empty<int>();
    private bool _orderStale;

    public PoseRig(SceneObject root, Action<string> warnOnce)
    {
        _root = root;
        _warnOnce = warnOnce;
    }

    /// <summary>Forgets every path, for when the children were rebuilt.</summary>
    public void Rebind()
    {
        _orderStale = true;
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

    /// <summary>
    /// Writes the blended pose into the children's local transforms. All bones are written first and
    /// then each changed bone is marked, skipping one that the walk of a changed ancestor already
    /// reached in this pass (its version moved on since the pass began), so a figure's subtree is
    /// walked once rather than once per bone.
    /// </summary>
    public void Apply()
    {
        var n = _bones.Count;
        for (var b = 0; b < n; b++)
        {
            var bone = _bones[b];
            _written[b] = false;
            if (bone is null || bone.SceneObject.IsRemoved)
            {
                continue;
            }

            _versions[b] = bone.Version;
            _written[b] = bone.WriteLocalPose(
                _positionWeight[b] > 0f ? _position[b] / _positionWeight[b] : null,
                _rotationWeight[b] > 0f ? Quaternion.Normalize(_rotation[b]) : null,
                _scaleWeight[b] > 0f ? _scale[b] / _scaleWeight[b] : null);
        }

        if (_orderStale)
        {
            SortByDepth();
        }

        // Shallowest first, so a changed parent's walk reaches its changed children before they are looked at.
        for (var k = 0; k < n; k++)
        {
            var b = _markOrder[k];
            var bone = _bones[b];
            if (_written[b] && bone!.Version == _versions[b])
            {
                bone.MarkDirty();
            }
        }
    }

    /// <summary>Orders the bones by how far below the root they hang (as bound; a bone moved since is still marked, just walked twice).</summary>
    private void SortByDepth()
    {
        _orderStale = false;
        var n = _bones.Count;
        for (var b = 0; b < n; b++)
        {
            _markOrder[b] = b;
        }

        // Insertion sort: a rig has a few dozen bones, and it keeps the clip's order among equals.
        for (var i = 1; i < n; i++)
        {
            var b = _markOrder[i];
            var j = i - 1;
            while (j >= 0 && _depth[_markOrder[j]] > _depth[b])
            {
                _markOrder[j + 1] = _markOrder[j];
                j--;
            }

            _markOrder[j + 1] = b;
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
                    _depth[index] = path.Length == 0 ? 0 : path.AsSpan().Count('/') + 1;
                    _orderStale = true;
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
        Array.Resize(ref _versions, size);
        Array.Resize(ref _written, size);
        Array.Resize(ref _depth, size);
        Array.Resize(ref _markOrder, size);
    }
}
