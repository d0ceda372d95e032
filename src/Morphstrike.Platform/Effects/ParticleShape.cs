namespace Morphstrike.Platform.Effects;

/// <summary>Where particles leave from and in which direction.</summary>
public enum ParticleShape
{
    /// <summary>From a disc across the emitter's forward, into a cone of <c>shapeAngle</c> around it.</summary>
    Cone,

    /// <summary>
    /// From a circle of <c>shapeRadius</c> in the plane across the emitter's forward, straight out from its
    /// centre and tilted towards forward by up to <c>shapeAngle</c>: a ring of dust on the ground when
    /// forward points up.
    /// </summary>
    Ring,
}
