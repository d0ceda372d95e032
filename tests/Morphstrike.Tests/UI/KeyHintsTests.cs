/*
 * Checks that KeyHints.For turns an action name into the short key label, giving null for an empty
 * or unknown name.
 */
using Morphstrike.Content;
using Morphstrike.Platform.UI;
using Morphstrike.UI;

namespace Morphstrike.Tests.UI;

public sealed class KeyHintsTests
{
    /// <summary>
    /// Labels are display text: Escape and Pause both give "Esc", Shark gives the digit "1".
    /// </summary>
    [Theory]
    [InlineData(GameActions.Kick, "J")]
    [InlineData(GameActions.Stomp, "L")]
    [InlineData(GameActions.Aim, "Q")]
    [InlineData(GameActions.Fire, "Space")]
    [InlineData(GameActions.Missile, "E")]
    [InlineData(GameActions.Shark, "1")]
    [InlineData(GameActions.Robot, "3")]
    [InlineData(UIActions.Escape, "Esc")]
    [InlineData(UIActions.Pause, "Esc")]
    [InlineData("", null)]
    [InlineData("NoSuchAction", null)]
    public void A_control_shows_the_key_bound_to_its_action(string action, string? hint) =>
        Assert.Equal(hint, KeyHints.For(action));
}
