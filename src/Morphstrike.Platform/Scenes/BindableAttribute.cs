namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Marks an operation that scene data may name in a binding (a button click, a slider change, an
/// animation event). Only marked operations can be bound; the check runs when a scene loads.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class BindableAttribute : Attribute
{
}
