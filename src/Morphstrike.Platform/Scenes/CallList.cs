using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// A dense list of components that take one kind of call, in registration order. Leaving the list
/// clears a slot; holes are squeezed out at the end of the frame, so iteration never allocates and
/// a component that leaves during a pass is simply skipped.
/// </summary>
internal sealed class CallList
{
    private readonly List<Component?> _items = new();
    private Action<Component, int>? _reslot;
    private int _holes;

    public int Count => _items.Count - _holes;

    public int Add(Component c, Action<Component, int> reslot)
    {
        _reslot = reslot;
        _items.Add(c);
        return _items.Count - 1;
    }

    public void Clear(int slot)
    {
        if (slot < _items.Count && _items[slot] is not null)
        {
            _items[slot] = null;
            _holes++;
        }
    }

    /// <summary>Calls every listed component once; components added during the pass wait for the next one.</summary>
    public void Run(FramePhase phase, ILog log, IFrameProbe? probe)
    {
        var items = _items;
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null)
            {
                continue;
            }

            probe?.Enter(phase, c);
            try
            {
                // A direct virtual call per phase: this loop is the hottest in the game.
                switch (phase)
                {
                    case FramePhase.Physics:
                        c.OnPhysicsStep();
                        break;
                    case FramePhase.Frame:
                        c.OnFrame();
                        break;
                    default:
                        c.OnAfterFrame();
                        break;
                }
            }
            catch (Exception e)
            {
                log.Error($"{c.GetType().Name}.{PhaseName(phase)} on '{c.SceneObject.Name}' failed: {e}");
            }

            probe?.Leave();
        }
    }

    private static string PhaseName(FramePhase phase) => phase switch
    {
        FramePhase.Physics => nameof(Component.OnPhysicsStep),
        FramePhase.Frame => nameof(Component.OnFrame),
        _ => nameof(Component.OnAfterFrame),
    };

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (c is not null)
            {
                _items[kept] = c;
                _reslot!(c, kept);
                kept++;
            }
        }

        _items.RemoveRange(kept, _items.Count - kept);
        _holes = 0;
    }
}
