namespace Morphstrike.Game.Startup;

/// <summary>
/// Draws a separator line with an optional heading above a field in the scene authoring tool, so long
/// component inspectors fall into readable groups. It changes nothing while the game runs.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SeparatorAttribute : Attribute
{
    /// <summary>Heading over the line; empty for a bare line.</summary>
    public readonly string title = "";

    public SeparatorAttribute()
    {
    }

    public SeparatorAttribute(string title) => this.title = title;
}
