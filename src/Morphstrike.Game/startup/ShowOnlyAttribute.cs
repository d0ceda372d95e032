namespace Morphstrike.Game.Startup;

/// <summary>
/// Shows a field read-only in the scene authoring tool: run-time state worth watching but not worth
/// authoring. It changes nothing while the game runs; the field stays ordinary data.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class ShowOnlyAttribute : Attribute
{
}
