using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Rendering;

/// <summary>
/// What the eye sees from inside the sea: the haze turns the water's own colour, darker with depth
/// of view, the background behind the last shape is that same water instead of the sky, and the
/// view ends sooner. Above the water nothing changes.
/// </summary>
public static class UnderwaterAir
{
    /// <summary>The tag of the trigger volumes that fill the sea.</summary>
    public const string SeaTag = "seabound";

    /// <summary>How far one sees under water at most; the sea's own far clip is the same.</summary>
    public const float FarClip = 50f;

    /// <summary>The haze when the level's water colour is unknown: a deep teal.</summary>
    public static readonly Color DefaultWater = new(0.05f, 0.35f, 0.42f);

    /// <summary>The haze colour for a water colour: the water seen through itself, somewhat darker.</summary>
    public static Color Haze(Color water) => Opaque(Color.Lerp(water, Color.Black, 0.3f));

    /// <summary>Straight up, through the water, the background darkens less than the depths below.</summary>
    public static Color Depth(Color water) => Opaque(Color.Lerp(water, Color.Black, 0.55f));

    /// <summary>The surface seen from below where the sky shows through it: brighter and greener than the water.</summary>
    public static Color Ceiling(Color water) => Opaque(Color.Lerp(water, new Color(0.55f, 0.9f, 0.85f), 0.45f));

    /// <summary>The light and the view to draw with: the air's as they are, or the sea's while the camera is in it.</summary>
    public static (SceneLighting Lighting, CameraView View) Choose(bool cameraInWater, in SceneLighting air, in CameraView view, Color water)
    {
        if (!cameraInWater)
        {
            return (air, view);
        }

        var haze = Haze(water);
        var lighting = air with { FogColor = haze, SkyHorizon = haze, SkyTop = Depth(water) };
        return (lighting, view with { Far = MathF.Min(view.Far, FarClip) });
    }

    /// <summary>True when the point lies inside the box collider as its object is turned, scaled and placed.</summary>
    public static bool Contains(BoxCollider volume, Vector3 point)
    {
        if (!volume.Enabled || !volume.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var local = volume.Transform.InverseTransformPoint(point) - volume.center;
        var half = volume.size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    private static Color Opaque(Color c) => new(c.R, c.G, c.B);
}
