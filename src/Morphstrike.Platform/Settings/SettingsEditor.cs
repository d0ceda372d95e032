using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Settings;

/// <summary>
/// The settings as the player changes them while the app runs: it starts from the resolved
/// <see cref="GameSettings"/>, checks each change with the setting's rule, saves it to settings.json at
/// once and tells the listeners (<see cref="Changed"/>), which apply what can be applied live. The
/// command line still wins at the next start, since <see cref="GameSettings.Resolve"/> reads it last.
/// </summary>
public sealed class SettingsEditor
{
    private readonly SettingsRegistry _registry;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly ILog _log;

    public SettingsEditor(SettingsRegistry registry, GameSettings settings, ILog log)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        _registry = registry;
        _log = log;
        DataFolder = settings.DataFolder;
        foreach (var name in settings.Names)
        {
            _values[name] = settings.Get(name) ?? string.Empty;
        }
    }

    /// <summary>A setting's name and its new value, after the change.</summary>
    public event Action<string, string>? Changed;

    public string DataFolder { get; }

    /// <summary>Every setting name, in the order of the registry.</summary>
    public IReadOnlyList<string> Names => _registry.Names;

    /// <summary>The current value of a setting, or null for a name that is not one.</summary>
    public string? Get(string name) => _values.TryGetValue(name, out var value) ? value : null;

    /// <summary>The registry's default of a setting, or null.</summary>
    public string? DefaultOf(string name) => _registry.TryGet(name, out var d) ? d.Default : null;

    public bool GetSwitch(string name) => Get(name) == "true";

    public float GetNumber(string name, float fallback) =>
        float.TryParse(Get(name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>Changes one setting; see <see cref="Set(IReadOnlyDictionary{string, string})"/>.</summary>
    public bool Set(string name, string text) => Set(new Dictionary<string, string>(StringComparer.Ordinal) { [name] = text });

    /// <summary>
    /// Changes settings together (one write of the file): each value is put in its canonical form by
    /// its rule. Nothing changes when a name is unknown, is the data folder, or a value breaks its rule;
    /// the reason is logged and false returned.
    /// </summary>
    public bool Set(IReadOnlyDictionary<string, string> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var canonical = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, text) in changes)
        {
            if (name == SettingNames.DataFolder || !_registry.TryGet(name, out var definition))
            {
                _log.Error($"Setting \"{name}\" cannot be changed from the game");
                return false;
            }

            if (definition.Rule(text, out var problem) is not { } value)
            {
                _log.Error($"Bad value \"{text}\" for setting \"{name}\": {problem}");
                return false;
            }

            canonical[name] = value;
        }

        foreach (var (name, value) in canonical)
        {
            _values[name] = value;
        }

        SettingsFile.Save(DataFolder, canonical, _log);
        foreach (var (name, value) in canonical)
        {
            _log.Info($"Setting {name} = {value} (settings screen)");
            Changed?.Invoke(name, value);
        }

        return true;
    }
}
