/*
 * Checks how mission texts are typed out and how a start point offers its mission. The first test
 * runs the typewriter component alone in a small scene; the others use MissionRig, where opening a
 * mission dialog types its text. At 50 frames a second one character appears per frame, so text
 * lengths and frame counts convert directly. The two variants differ in when the dialog buttons
 * appear, and a 400-character text separates the two rules.
 */
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Mission;

public sealed class TextsAndStartPointsTests
{
    [Fact]
    public void A_five_character_text_is_typed_in_0_12_s_with_a_tick_per_character()
    {
        using var game = new HeadlessGame(framesPerSecond: 50);
        var b = new SceneBuilder("Story");
        var box = b.Add("Box").Add<Text>(t => t.text = ">");
        var source = b.Add("Audio").Add<AudioSource>();
        b.Add("Typer").Add<VLM_TextMove>(m =>
        {
            m.storyTextBox = box;
            m.textContent = "Hello";
            m.source = source;
            m.tick = game.Services.Assets.Get<AudioClip>(AudioPresets.TypewriterTick);
        });
        game.AddToBuild(b.Build());
        game.Runtime.Scenes.Open("Story");
        // Set before the first frame so the test can see the typer put the time scale back to 1 as
        // it starts.
        game.Runtime.Clock.TimeScale = 0.5f;

        game.Sim.Step(1);
        var text = game.Runtime.Find("Box")!.GetComponent<Text>()!;
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
        Assert.Equal(">", text.text);
        // The first frame types nothing and each later one adds a character after the authored
        // text. Four frames give "Hell" and the fifth completes it: 6 frames of 0.02 s make 0.12
        // s.
        game.Sim.Step(4);
        Assert.Equal(">Hell", text.text);
        game.Sim.Step(1);
        Assert.Equal(">Hello", text.text);
        Assert.True(game.Runtime.Find("Audio")!.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Velmora_shows_the_dialog_buttons_only_when_the_text_is_complete()
    {
        using var rig = new MissionRig(GameVariant.VLM).Open();
        // 400 characters need about 8 s, so typing is still going on at 7.6 s.
        var text = new string('x', 400);

        rig.Manager.ActiveMissionDailog(0, text);
        rig.Seconds(7.6);
        Assert.True(rig.Shown("MissionDialog"));
        Assert.False(rig.Shown("Buttons"));

        rig.StepUntilTyped(text);
        Assert.Equal(text, rig.Manager.missionText!.text);
        Assert.True(rig.Shown("Buttons"));
    }

    [Fact]
    public void Quorixan_shows_the_dialog_buttons_7_5_s_after_opening_even_while_still_typing()
    {
        using var rig = new MissionRig(GameVariant.QRX).Open();
        var text = new string('x', 400);

        rig.Manager.ActiveMissionDailog(0, text);
        // 374 frames are 7.48 s; the next one reaches 7.5 s.
        rig.Step(374);
        Assert.False(rig.Shown("Buttons"));
        rig.Step(1);

        Assert.True(rig.Shown("Buttons"));
        Assert.True(rig.Manager.missionText!.text.Length < text.Length);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    public void Only_the_player_entering_a_start_point_is_stopped_and_offered_its_mission(string tag, bool offered)
    {
        using var rig = new MissionRig(GameVariant.VLM).Open();
        // Site 1 is used because currentMissionNumb is 0 without an offer, so an offer of mission
        // 0 would look the same.
        var site = rig.Obj("MissionSite 1");
        var body = rig.Runtime.CreateObject("Walker");
        body.Tag = tag;
        body.Transform.Position = site.Transform.Position + new Vector3(0f, 2f, 12f);
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        body.AddComponent<SphereCollider>();
        rig.Step(1);
        // The body starts 12 units away and moves 20 units a second, so it reaches the site's
        // centre after 0.6 s, within the second stepped below.
        rb.Velocity = new Vector3(0f, 0f, -20f);

        rig.Seconds(1);

        Assert.Equal(offered, rig.Shown("MissionDialog"));
        Assert.Equal(offered, rb.isKinematic);
        Assert.Equal(offered ? 1 : 0, rig.Manager.currentMissionNumb);
    }
}
