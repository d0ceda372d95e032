namespace Morphstrike.Platform.UI;

/// <summary>A source of input (a script) that the interface polls at the start of each input phase.</summary>
public interface IInputFeed
{
    void Feed(UISystem ui);
}
