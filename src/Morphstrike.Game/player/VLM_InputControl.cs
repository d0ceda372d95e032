namespace Morphstrike.Game.Player;

/// <summary>The Velmora input mapping.</summary>
public sealed class VLM_InputControl : InputControl
{
}
