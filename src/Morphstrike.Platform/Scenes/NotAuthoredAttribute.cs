namespace Morphstrike.Platform.Scenes;

/// <summary>Keeps a public field out of scene data: it is run-time state, never authored, copied or saved.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class NotAuthoredAttribute : Attribute
{
}
