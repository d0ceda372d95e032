using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.UI;

/// <summary>One pointer event as a handler sees it. Positions and deltas are screen pixels unless named otherwise.</summary>
public sealed class PointerEvent
{
    public int PointerId { get; init; }

    public Vector2 Position { get; init; }

    public Vector2 PressPosition { get; init; }

    /// <summary>Motion since the previous event of this pointer.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>The same motion in the canvas's reference units, which do not depend on the window size.</summary>
    public Vector2 ReferenceDelta { get; init; }

    /// <summary>Pointer-up only: whether the pointer is still over the element it pressed (a click).</summary>
    public bool IsOverTarget { get; init; }

    /// <summary>True when a key or a mouse binding acts through the control rather than a real pointer.</summary>
    public bool FromKey { get; init; }

    public SceneObject Target { get; init; } = null!;

    /// <summary>The target's rectangle in screen pixels at the time of the event.</summary>
    public RectF TargetRect { get; init; }
}
