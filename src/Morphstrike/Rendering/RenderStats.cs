namespace Morphstrike.Rendering;

/// <summary>
/// What the last frame cost in draw calls, for the benchmark and the debug overlay: items and chunks
/// drawn and culled in the view, and draw calls that went into the sun's shadow map.
/// </summary>
public readonly record struct RenderStats(int Drawn, int Culled, int Shadows);
