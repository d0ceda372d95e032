using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Startup;

/// <summary>
/// The keys of the desktop actions, one setting each (<c>key.Kick</c> = "J"), changed through the
/// settings. A key is bound to one action at most: a key that already has an action, or that a fixed
/// control (movement, throttle) uses, is refused with a message naming what has it.
/// </summary>
public sealed class KeyBindings
{
    public const string Prefix = "key.";

    /// <summary>The key that cancels the wait for a key to bind, so it cannot itself be bound by pressing it.</summary>
    public const string CancelKey = "Escape";

    private readonly SettingsEditor _editor;
    private readonly IReadOnlyList<(string Key, string Use)> _fixed;

    /// <param name="fixedKeys">Keys the player cannot bind, with what they do.</param>
    public KeyBindings(SettingsEditor editor, IReadOnlyList<(string Key, string Use)> fixedKeys)
    {
        ArgumentNullException.ThrowIfNull(editor);
        ArgumentNullException.ThrowIfNull(fixedKeys);
        _editor = editor;
        _fixed = fixedKeys;
        Actions = editor.Names.Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Select(n => n[Prefix.Length..]).ToList();
    }

    /// <summary>The bound actions, in the order of the registry.</summary>
    public IReadOnlyList<string> Actions { get; }

    /// <summary>Each action's setting name, made once: the key badges look their keys up every frame.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> SettingNames = new(StringComparer.Ordinal);

    public static string SettingName(string action) => SettingNames.GetOrAdd(action, static a => Prefix + a);

    /// <summary>Registers one key setting per action, with its default key.</summary>
    public static SettingsRegistry AddTo(SettingsRegistry registry, IEnumerable<(string Action, string Key)> defaults)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(defaults);
        foreach (var (action, key) in defaults)
        {
            registry.Add(SettingName(action), SettingRules.KeyName, key);
        }

        return registry;
    }

    public string KeyOf(string action) => _editor.Get(SettingName(action)) ?? string.Empty;

    /// <summary>Binds the key to the action and saves it, or gives the reason it cannot be.</summary>
    public bool TryRebind(string action, string key, out string message)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(key);
        if (!Actions.Contains(action))
        {
            message = $"{action} has no key to change";
            return false;
        }

        if (KeyOf(action).Equals(key, StringComparison.OrdinalIgnoreCase))
        {
            message = $"{action} stays on {KeyOf(action)}";
            return true;
        }

        foreach (var other in Actions)
        {
            if (other != action && KeyOf(other).Equals(key, StringComparison.OrdinalIgnoreCase))
            {
                message = $"{key} is already bound to {other}";
                return false;
            }
        }

        foreach (var (fixedKey, use) in _fixed)
        {
            if (fixedKey.Equals(key, StringComparison.OrdinalIgnoreCase))
            {
                message = $"{key} is already bound to {use}";
                return false;
            }
        }

        if (!_editor.Set(SettingName(action), key))
        {
            message = $"{key} cannot be bound";
            return false;
        }

        message = $"{action} is now on {KeyOf(action)}";
        return true;
    }

    /// <summary>Puts every action back on its default key, in one save.</summary>
    public void ResetToDefaults() =>
        _editor.Set(Actions.ToDictionary(SettingName, a => _editor.DefaultOf(SettingName(a)) ?? string.Empty, StringComparer.Ordinal));
}
