namespace Morphstrike.Platform.Effects;

/// <summary>How a particle is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A soft round billboard: smoke, flames, dust.</summary>
    Soft,

    /// <summary>A glowing streak from where the particle was <c>stretch</c> seconds ago to where it is: tracers, sparks.</summary>
    Streak,

    /// <summary>A hard-edged tumbling chip: debris.</summary>
    Chunk,
}
