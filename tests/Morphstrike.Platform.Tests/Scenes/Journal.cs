/*
 * Appends one line per call, in call order, so tests can compare a whole run as text.
 */
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Scenes;

/// <summary>Records lifecycle calls as "object.Component.Phase" lines.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(Component c, string phase) => Lines.Add($"{c.SceneObject.Name}.{c.GetType().Name}.{phase}");
}
