namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Marks a small class or struct of authored values held in a component field (an objective entry, a
/// lane point). Its public fields are saved with the scene and copied, references remapped, when the
/// object is instantiated.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = false)]
public sealed class AuthoredDataAttribute : Attribute
{
}
