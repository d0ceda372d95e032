namespace Morphstrike.Game.Cameras;

/// <summary>The Velmora orbit camera of a change of form.</summary>
public sealed class VLM_RotateCam : RotateCam
{
}
