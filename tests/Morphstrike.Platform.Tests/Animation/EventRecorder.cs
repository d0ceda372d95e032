using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Animation;

/// <summary>Receives animation events the way a game component would, and writes down what came.</summary>
public sealed class EventRecorder : Component
{
    public List<string> Calls { get; } = new();

    [Bindable]
    public void JumpPeak() => Calls.Add("JumpPeak");

    [Bindable]
    public void Stride() => Calls.Add("Stride:" + Transform.Position.Z.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

    [Bindable]
    public void Say(string text) => Calls.Add("Say:" + text);

    [Bindable]
    public void Count(float number) => Calls.Add("Count:" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Not marked: clips must not be able to call it.</summary>
    public void Secret() => Calls.Add("Secret");
}
