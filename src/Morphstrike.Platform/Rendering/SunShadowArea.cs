using System.Numerics;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// The box the sun's shadow map covers this frame, as plain math in game coordinates. The box is an
/// orthographic view along the sun's light around a disc of ground ahead of the camera, where the
/// player looks, and what stands on it. Its size never changes with the camera's heading, and its centre is snapped to whole
/// shadow-map texels in the light's own axes, so a fixed point in the world keeps its place within its
/// texel as the camera moves and turns: shadow edges stay put instead of crawling.
/// </summary>
/// <remarks>
/// The light's axes depend on the sun alone. The box reaches further towards the sun than away from
/// it, so tall buildings outside the disc still cast their long evening shadows into it.
/// <see cref="ViewProjection"/> maps a game point to the map's normalised coordinates: x and y in
/// [-1, 1] across the map, z in [-1, 1] from the sun side to the far side.
/// </remarks>
public readonly record struct SunShadowArea
{
    /// <summary>Radius of the covered disc of ground, in metres, when the caller picks none.</summary>
    public const float DefaultRadius = 48f;

    /// <summary>How far ahead of the camera, along its level heading, the disc is centred.</summary>
    public const float DefaultAhead = 32f;

    /// <summary>How high up walls and figures the shadows are still received.</summary>
    public const float DefaultReceiverHeight = 24f;

    /// <summary>The tallest caster the box must reach up to (the highest rooftops and cranes).</summary>
    public const float DefaultCasterHeight = 48f;

    private SunShadowArea(Vector3 centre, float radius, int mapSize, Vector3 right, Vector3 up, Vector3 travel, Vector3 lightCentre, float halfHeight, float near, float far)
    {
        Centre = centre;
        Radius = radius;
        MapSize = mapSize;
        Right = right;
        Up = up;
        Travel = travel;
        LightCentre = lightCentre;
        HalfHeight = halfHeight;
        Near = near;
        Far = far;
        var depth = far - near;

        // Row-vector order, as everywhere in game space: p' = p · M.
        ViewProjection = new Matrix4x4(
            right.X / radius, up.X / halfHeight, 2f * travel.X / depth, 0f,
            right.Y / radius, up.Y / halfHeight, 2f * travel.Y / depth, 0f,
            right.Z / radius, up.Z / halfHeight, 2f * travel.Z / depth, 0f,
            -lightCentre.X / radius, -lightCentre.Y / halfHeight, -((2f * (lightCentre.Z + near)) / depth) - 1f, 1f);
    }

    /// <summary>Centre of the disc of ground the map covers (before snapping to texels).</summary>
    public Vector3 Centre { get; }

    /// <summary>Radius of that disc, and half the box's width across the light.</summary>
    public float Radius { get; }

    /// <summary>Texels along each side of the square shadow map.</summary>
    public int MapSize { get; }

    /// <summary>The light's axes: across the map (always level), up the map, and the direction the light travels.</summary>
    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Travel { get; }

    /// <summary>The snapped centre of the box in the light's axes (x, y across the map, z along the light).</summary>
    public Vector3 LightCentre { get; }

    /// <summary>
    /// Half the box's extent up the map: the ground disc foreshortened by the sun's elevation plus
    /// the receivers' height, so a low sun spends its texels on the ground instead of the sky.
    /// </summary>
    public float HalfHeight { get; }

    /// <summary>Depth of the box's sun side and far side relative to <see cref="LightCentre"/>, along the light.</summary>
    public float Near { get; }

    public float Far { get; }

    /// <summary>Across the map, one texel in metres.</summary>
    public float TexelWidth => 2f * Radius / MapSize;

    /// <summary>Up the map, one texel in metres.</summary>
    public float TexelHeight => 2f * HalfHeight / MapSize;

    /// <summary>The larger texel side, for biases that must hold both ways.</summary>
    public float TexelSize => MathF.Max(TexelWidth, TexelHeight);

    /// <summary>Game point to the map's normalised coordinates (see the type's remarks).</summary>
    public Matrix4x4 ViewProjection { get; }

    /// <summary>
    /// The area for a camera: a disc of <paramref name="radius"/> on the ground at <paramref name="groundY"/>,
    /// centred <paramref name="ahead"/> metres in front of the camera along its level heading, with
    /// receivers up to <paramref name="receiverHeight"/> and casters up to <paramref name="casterHeight"/>
    /// above it, seen along <paramref name="sunTravel"/> (the direction the light travels; straight down when zero).
    /// </summary>
    public static SunShadowArea Fit(
        in CameraView camera,
        Vector3 sunTravel,
        int mapSize,
        float radius = DefaultRadius,
        float ahead = DefaultAhead,
        float groundY = 0f,
        float receiverHeight = DefaultReceiverHeight,
        float casterHeight = DefaultCasterHeight)
    {
        if (mapSize < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(mapSize), mapSize, "a shadow map needs at least two texels a side");
        }

        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "the covered disc needs a positive radius");
        }

        var travel = sunTravel.LengthSquared() > 1e-12f ? Vector3.Normalize(sunTravel) : -Vector3.UnitY;

        // The light's axes come from the sun alone, so the texel grid stays fixed in the world.
        var hint = MathF.Abs(travel.Y) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(hint, travel));
        var up = Vector3.Cross(travel, right);

        var heading = Level(camera.Forward);
        if (heading.LengthSquared() < 1e-6f)
        {
            // Looking straight down (or up): the top of the screen shows what lies ahead.
            heading = Level(camera.Up);
        }

        heading = heading.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(heading);
        var centre = new Vector3(camera.Position.X, groundY, camera.Position.Z) + (heading * MathF.Max(ahead, 0f));

        // Up the map, a point climbs by its height times the cosine of the sun's elevation and by its
        // distance along the ground times the sine; the box spans the ground disc and the receivers on it.
        var sine = Math.Clamp(-travel.Y, 0f, 1f);
        var cosine = MathF.Sqrt(1f - (sine * sine));
        var rise = MathF.Max(receiverHeight, 0f) * cosine;
        var halfHeight = MathF.Max((radius * sine) + (rise * 0.5f), radius * 0.1f);

        var texelWidth = 2f * radius / mapSize;
        var texelHeight = 2f * halfHeight / mapSize;
        var x = Snap(Vector3.Dot(centre, right), texelWidth);
        var groundUp = Snap(Vector3.Dot(centre, up), texelHeight);

        // Depth follows from the snapped x and y: the ground point there, so the whole box (depth
        // range included) only ever moves in whole texels.
        var z = MathF.Abs(travel.Y) > 1e-3f
            ? (groundY - (x * right.Y) - (groundUp * up.Y)) / travel.Y
            : Vector3.Dot(centre, travel);
        var light = new Vector3(x, groundUp + (rise * 0.5f), z);

        // A caster on a rooftop casts along the light for its height over the sine of the sun's
        // elevation; a sun low over the horizon is held at about 11 degrees so the box stays finite.
        var reach = radius + (MathF.Max(casterHeight, 0f) / MathF.Max(sine, 0.2f));
        return new SunShadowArea(centre, radius, mapSize, right, up, travel, light, halfHeight, -reach, radius);
    }

    /// <summary>The point in the map's normalised coordinates.</summary>
    public Vector3 Project(Vector3 world) => Vector3.Transform(world, ViewProjection);

    /// <summary>Whether the point lies inside the box, so its shadow (or the shadow it casts) is in the map.</summary>
    public bool Contains(Vector3 world)
    {
        var p = Project(world);
        return MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f && MathF.Abs(p.Z) <= 1f;
    }

    /// <summary>
    /// Whether a sphere may reach into the box: false only when it lies wholly outside, so a caster
    /// failing this test can be left out of the shadow pass.
    /// </summary>
    public bool MayCast(Vector3 centre, float radius)
    {
        var x = Vector3.Dot(centre, Right) - LightCentre.X;
        var y = Vector3.Dot(centre, Up) - LightCentre.Y;
        var z = Vector3.Dot(centre, Travel) - LightCentre.Z;
        return MathF.Abs(x) <= Radius + radius && MathF.Abs(y) <= HalfHeight + radius && z >= Near - radius && z <= Far + radius;
    }

    private static Vector3 Level(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Snap(float value, float step) => MathF.Floor(value / step) * step;
}
