namespace Morphstrike.Game.Cameras;

/// <summary>The Velmora camera shake.</summary>
public sealed class VLM_ShakeObject : ShakeObject
{
}
