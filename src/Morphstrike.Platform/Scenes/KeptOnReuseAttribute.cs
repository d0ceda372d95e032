namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Marks a component field that keeps its value when the component is reused for a new copy of its
/// template: a working buffer whose contents the component governs through counts that do reset, so
/// keeping it saves allocating it again and changes nothing the game can see.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute
{
}
