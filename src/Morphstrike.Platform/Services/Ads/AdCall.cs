namespace Morphstrike.Platform.Services.Ads;

/// <summary>One call the game made to the advertising service, as the record and the log show it.</summary>
public sealed record AdCall(AdCallKind Kind, string Text)
{
    public override string ToString() => Text;
}
