namespace Morphstrike.Platform.Input;

/// <summary>What the desktop does with the cursor this frame.</summary>
public readonly record struct CursorState(bool Locked, bool Visible);
