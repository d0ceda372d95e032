using System.Numerics;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// One box of a primitive figure: the bone it hangs on (a path below the figure's root), its centre
/// and size in that bone's axes, and a colour. Whatever draws the figure puts a box here.
/// </summary>
public readonly record struct FigurePart(string Path, Vector3 Center, Vector3 Size, Color Color);
