namespace Morphstrike.Rendering;

/// <summary>
/// Where a moving item belongs: <see cref="Figure"/> is the model it is a rigid part of (a robot, a
/// soldier, a car), <see cref="Part"/> the part itself, each compared by reference. An item without a
/// figure is drawn on its own.
/// </summary>
public readonly record struct FigurePart(object? Figure, object? Part);
