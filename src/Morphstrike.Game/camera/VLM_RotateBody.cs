namespace Morphstrike.Game.Cameras;

/// <summary>The Velmora spinner.</summary>
public sealed class VLM_RotateBody : RotateBody
{
}
