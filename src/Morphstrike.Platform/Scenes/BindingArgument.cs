namespace Morphstrike.Platform.Scenes;

/// <summary>What a binding passes to the operation it names.</summary>
public enum BindingArgument
{
    /// <summary>No argument.</summary>
    None,

    /// <summary>The fixed text of the binding.</summary>
    Text,

    /// <summary>The fixed number of the binding, passed as float or int as the operation takes it.</summary>
    Number,

    /// <summary>The fixed object reference of the binding.</summary>
    Object,

    /// <summary>The value of the control that raised the event (a slider's value).</summary>
    ControlValue,
}
