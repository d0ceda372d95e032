namespace Morphstrike.Game.Cameras;

/// <summary>The Velmora vehicle follow camera (shark and plane).</summary>
public sealed class VLM_CameraSmoothFollow : CameraSmoothFollow
{
}
