namespace Morphstrike.Rendering;

/// <summary>What the last frame cost in draw calls, for the benchmark and the debug overlay.</summary>
public readonly record struct RenderStats(int Drawn, int Culled, int Shadows);
