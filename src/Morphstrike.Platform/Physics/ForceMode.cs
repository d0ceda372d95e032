namespace Morphstrike.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over the next physics step: the velocity changes by F / mass · step.</summary>
    Force,

    /// <summary>m/s², over the next physics step, whatever the mass: the velocity changes by a · step.</summary>
    Acceleration,

    /// <summary>N·s, at once: the velocity changes by J / mass.</summary>
    Impulse,

    /// <summary>m/s, at once, whatever the mass.</summary>
    VelocityChange,
}
