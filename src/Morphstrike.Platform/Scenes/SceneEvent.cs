using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// An interface or animation event: authored bindings, called in authored order, then actions that
/// code added. Code never removes its actions, so a listener added twice runs twice.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>The authored calls, part of scene data.</summary>
    public List<Binding> bindings = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action action) => _listeners.Add(action);

    /// <summary>Raises the event. <paramref name="controlValue"/> feeds bindings that take the control's own value.</summary>
    public void Invoke(object? controlValue = null, ILog? log = null)
    {
        var count = bindings.Count;
        for (var i = 0; i < count && i < bindings.Count; i++)
        {
            bindings[i].Invoke(controlValue, log);
        }

        count = _listeners.Count;
        for (var i = 0; i < count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                log?.Error($"event listener failed: {e}");
            }
        }
    }

    /// <summary>A copy for an instantiated object: bindings remapped, code listeners not carried over.</summary>
    public SceneEvent CloneWith(Func<object?, object?> remap)
    {
        var copy = new SceneEvent();
        foreach (var b in bindings)
        {
            copy.bindings.Add(b.CloneWith(remap));
        }

        return copy;
    }
}
