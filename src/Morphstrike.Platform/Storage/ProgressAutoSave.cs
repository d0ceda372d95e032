using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Storage;

/// <summary>
/// Saves the progress store on its own schedule besides the game's own flush points: at the end of a
/// frame in which a scene opened, and otherwise at most every <see cref="IntervalSeconds"/> of real time,
/// each time only when something was written since the last save. A kill then loses at most that
/// window of writes, whatever the game was doing. A save that fails is tried again a minute later.
/// </summary>
public sealed class ProgressAutoSave : IRuntimeSystem
{
    /// <summary>The longest a written value waits for its save while no scene opens.</summary>
    public const double IntervalSeconds = 5;

    /// <summary>After a save that failed (its error is logged), the next try waits this long, scene or not.</summary>
    public const double RetrySeconds = 60;

    private readonly Runtime _runtime;
    private readonly IProgressStore _store;
    private double _lastSave;
    private bool _sceneOpened;
    private bool _lastFailed;

    private ProgressAutoSave(Runtime runtime, IProgressStore store)
    {
        _runtime = runtime;
        _store = store;
        _lastSave = runtime.Clock.UnscaledTime;
    }

    /// <summary>How many saves the schedule has made.</summary>
    public int Saves { get; private set; }

    /// <summary>Joins the runtime's frame; the clock's unscaled time paces it, so a paused game still saves.</summary>
    public static ProgressAutoSave Install(Runtime runtime, IProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(store);
        var system = new ProgressAutoSave(runtime, store);
        runtime.AddSystem(system);
        runtime.Scenes.SceneOpened += _ => system._sceneOpened = true;
        return system;
    }

    void IRuntimeSystem.EndFrame()
    {
        var now = _runtime.Clock.UnscaledTime;
        // Frame times add up with rounding, so "five seconds later" is allowed a hair early.
        var due = _lastFailed
            ? now - _lastSave >= RetrySeconds - 1e-9
            : _sceneOpened || now - _lastSave >= IntervalSeconds - 1e-9;
        _sceneOpened = false;
        if (!due || !_store.HasUnsavedChanges)
        {
            return;
        }

        _store.Flush();
        _lastSave = now;
        Saves++;

        // A store that could not write (a full disk, a file it may not replace) logged why; trying again
        // every few seconds would only repeat that line.
        _lastFailed = _store.HasUnsavedChanges;
    }
}
