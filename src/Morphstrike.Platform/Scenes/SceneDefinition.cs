namespace Morphstrike.Platform.Scenes;

/// <summary>
/// A scene as data: its top-level objects as prototypes (never live themselves) and the templates
/// they reference. Opening the scene instantiates copies of the prototypes.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, IReadOnlyList<SceneObject> roots, IReadOnlyList<SceneObject>? templates = null, object? origin = null)
    {
        Name = name;
        Roots = roots;
        Templates = templates ?? Array.Empty<SceneObject>();
        Origin = origin;
    }

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots { get; }

    public IReadOnlyList<SceneObject> Templates { get; }

    /// <summary>
    /// Fields whose value is a setting (the pack address, the store pages): component and field name
    /// to setting name. Scene data keeps the setting's name, so a changed setting takes effect at the next load.
    /// </summary>
    public Dictionary<(Component Component, string Field), string> SettingFields { get; } = new();

    /// <summary>The content pack (or other source) this scene belongs to; null for built-in scenes.</summary>
    public object? Origin { get; }
}
