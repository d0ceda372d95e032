/*
 * Opens the hub in a headless game and checks that its version label shows the running build's
 * version, is visible, and is anchored and aligned to the lower right.
 */
using System.Numerics;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Tests.Startup;

public sealed class HubVersionTests
{
    [Fact]
    public void The_hub_shows_the_build_version_small_in_the_bottom_right_corner()
    {
        using var game = new HeadlessGame();
        game.Runtime.Scenes.Open(game.AddToBuild(MainMenuScene.Build(game.Services.Assets)));
        game.Sim.Step(2);

        var label = game.Runtime.Find(MainMenuScene.VersionLabelName)!;
        var text = label.GetComponent<Text>()!;
        Assert.Equal("v" + BuildVersion.Current.Display, text.text);
        Assert.True(label.ActiveInHierarchy);
        Assert.InRange(text.fontSize, 10f, 18f);
        var rect = label.GetComponent<UIRect>()!;
        // Both anchors at (1, 1) pin the label to one corner, so it keeps its place at any screen
        // size; here Y grows downwards, as the lower right alignment goes with Y at 1.
        Assert.Equal((Vector2.One, Vector2.One, TextAlign.LowerRight), (rect.anchorMin, rect.anchorMax, text.alignment));
    }
}
