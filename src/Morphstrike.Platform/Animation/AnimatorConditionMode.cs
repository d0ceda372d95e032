namespace Morphstrike.Platform.Animation;

public enum AnimatorConditionMode
{
    /// <summary>Float parameter above the threshold.</summary>
    Greater,

    /// <summary>Float parameter below the threshold.</summary>
    Less,

    /// <summary>Bool parameter set.</summary>
    True,

    /// <summary>Bool parameter clear.</summary>
    False,

    /// <summary>Trigger set; taking the transition uses it up.</summary>
    Trigger,
}
