using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// Which transforms moved: the world listens to the transform of every registered rigid body and
/// collider, and a change (by code, by a parent, by the world's own pose writes) puts the transform
/// on a list once. Syncing then looks at the listed transforms only, so a body that nothing moved,
/// asleep or static, costs no transform check at all.
/// </summary>
public sealed partial class PhysicsWorld : ITransformListener
{
    private readonly Dictionary<Transform, int> _watched = new();
    private readonly List<Transform> _moved = new();

    /// <summary>The transform the world is writing a body's pose to, whose own change it need not hear.</summary>
    private Transform? _writing;

    void ITransformListener.TransformChanged(Transform transform)
    {
        if (!transform.ListenerQueued && transform != _writing)
        {
            transform.ListenerQueued = true;
            _moved.Add(transform);
        }
    }

    /// <summary>Starts listening to a transform (counted: a body and its colliders may share one); it is looked at in the next sync.</summary>
    private void Watch(Transform transform)
    {
        _watched.TryGetValue(transform, out var count);
        _watched[transform] = count + 1;
        transform.Listener = this;

        // Whatever happened to it while nobody listened is picked up by the next sync.
        ((ITransformListener)this).TransformChanged(transform);
    }

    /// <summary>The object's colliders take their new layer (contacts, queries, triggers) at the next sync.</summary>
    void ITransformListener.LayerChanged(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Body: not null } c)
            {
                QueueRefresh(c);
            }
        }
    }

    private void Unwatch(Transform transform)
    {
        if (!_watched.TryGetValue(transform, out var count))
        {
            return;
        }

        if (count > 1)
        {
            _watched[transform] = count - 1;
            return;
        }

        _watched.Remove(transform);
        if (transform.Listener == this)
        {
            transform.Listener = null;
        }
    }

    /// <summary>
    /// Teleports the bodies whose transforms moved since the last sync and queues the colliders on
    /// moved transforms for a refresh; the list is empty afterwards.
    /// </summary>
    private void TakeMoves()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.ListenerQueued = false;
            var obj = t.SceneObject;
            var components = obj.ComponentList;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case Rigidbody { Body: { } body } when body.SyncedVersion != t.Version:
                        TeleportFromTransform(body);
                        break;
                    case Collider { Body: { } body } c:
                        if (body.IsStatic && body.Owner == obj && body.SyncedVersion != t.Version)
                        {
                            TeleportFromTransform(body);
                        }

                        if (c.SyncedVersion != t.Version)
                        {
                            QueueRefresh(c);
                        }

                        break;
                }
            }
        }

        _moved.Clear();
    }

    private void StopWatchingAll()
    {
        foreach (var t in _watched.Keys)
        {
            if (t.Listener == this)
            {
                t.Listener = null;
            }

            t.ListenerQueued = false;
        }

        _watched.Clear();
        _moved.Clear();
    }
}
