using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Rendering;

/// <summary>
/// The start on a backdrop scene (<see cref="BackdropFadeIn"/>): its first frame is the horizon colour
/// under the interface, drawn before the 3D renderer exists; from the first frame with the 3D, the
/// same colour is laid over it and thins out as the fade goes on, so the backdrop comes out of it
/// without a jump. Window thread only.
/// </summary>
public sealed class BackdropCover
{
    private readonly float _seconds;
    private double _firstDrawn = double.NaN;

    public BackdropCover(float seconds) => _seconds = seconds;

    /// <summary>The cover's last strength, 1 to 0; 0 once the fade is over.</summary>
    public float Last { get; private set; } = 1f;

    /// <summary>The colour the start shows where its 3D will be: the scene's horizon (its fog), or the default sky's.</summary>
    public static GameColor HorizonOf(Runtime runtime) =>
        (SceneRenderList.Of(runtime).ActiveAtmosphere?.Lighting ?? SceneLighting.Midday).SkyHorizon;

    /// <summary>The first frame, before there is a 3D renderer: the horizon colour over the whole window.</summary>
    public static void DrawBeforeScene(GameColor horizon) => ClearBackground(horizon.ToRaylib());

    /// <summary>
    /// After the 3D of a frame drawn at <paramref name="now"/> (unscaled game seconds): the horizon colour
    /// over it, wholly on the first such frame and less and less after. Returns how much covered.
    /// </summary>
    public float DrawOverScene(double now, GameColor horizon, int width, int height)
    {
        if (double.IsNaN(_firstDrawn))
        {
            _firstDrawn = now;
        }

        Last = BackdropFadeIn.Cover(now - _firstDrawn, _seconds);
        if (Last > 0f)
        {
            Paint(horizon, Last, width, height);
        }

        return Last;
    }

    /// <summary>The horizon colour over the window at a strength of <paramref name="cover"/> (0 to 1).</summary>
    internal static void Paint(GameColor horizon, float cover, int width, int height)
    {
        var colour = horizon.ToRaylib();
        colour.A = (byte)MathF.Round(Math.Clamp(cover, 0f, 1f) * 255f);
        DrawRectangle(0, 0, width, height, colour);
    }
}
