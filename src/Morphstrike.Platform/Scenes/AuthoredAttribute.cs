namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Makes a public read-write property of a component an authored value, like a public field: scenes
/// read and write it by its name, copies and reused copies get it from their template. Every write
/// (loading, copying, resetting, game code) goes through its setter, so a property lets a component
/// see its authored values change. Its storage is the compiler's backing field (an auto-property or
/// one using <c>field</c>), which copying and resetting leave to the setter.
/// </summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false)]
public sealed class AuthoredAttribute : Attribute
{
}
