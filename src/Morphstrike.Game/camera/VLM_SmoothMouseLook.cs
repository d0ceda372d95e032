namespace Morphstrike.Game.Cameras;

/// <summary>The Velmora touch look of aim mode.</summary>
public sealed class VLM_SmoothMouseLook : SmoothMouseLook
{
}
