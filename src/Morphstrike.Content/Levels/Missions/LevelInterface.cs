/*
 * Assembles a level's whole interface on one canvas and connects it to the game code. Build makes
 * a HudKit in the variant's accent, adds the hit flash, the HUD and then the dialogs, and stores
 * the pieces the game must change in fields of the GameManager, Timer and UI manager it is given.
 * Clicks go the other way, through bindings that name methods on those managers. The order of
 * creation matters, because later siblings lie over earlier ones: the flash is lowest and the
 * loading dialog comes last. The class keeps no state between calls.
 */
using System.Globalization;
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Game.Ads;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Timer = Morphstrike.Game.Mission.Timer;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Levels.Missions;

/// <summary>
/// The level interface on one canvas: the HUD (health, countdown, minimap, coins, pause, coins video)
/// and every dialog and screen of a level, hidden until the game shows them.
/// </summary>
public static class LevelInterface
{
    public const string CanvasName = "LevelInterface";

    /// <summary>
    /// Shared by the health bar, its icon and the title of the lost-mission screen.
    /// </summary>
    public static readonly Color HealthColor = Color.FromHex("#e5383b");

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The price the upgrade buttons and the not-enough-coins notice show.</summary>
    private static readonly string Price = UIManager1.UpgradePrice.ToString(CultureInfo.InvariantCulture);

    /// <summary>Widths of the hit flash's edge bands, outermost first, at the 1280×720 reference.</summary>
    public static readonly float[] HitFlashBands = { 6f, 14f, 24f, 36f, 50f, 66f, 84f, 104f, 126f, 150f };

    /// <summary>
    /// Also the prefix of the strips' names, which run from HitFlashTop0 to HitFlashRight9.
    /// </summary>
    public const string HitFlashName = "HitFlash";

    /// <summary>
    /// The managers and the timer must already exist, since their fields are filled here and the
    /// timer's time is read for the first digits. Only controls may be null, for a scene without
    /// on-screen controls. Each call adds another canvas and points the managers' fields at it.
    /// </summary>
    public static void Build(SceneBuilder b, LevelStyle style, GameManager gm, Timer timer, UIManager1 ui, SceneObject? controls)
    {
        var variant = style.Variant;
        var kit = new HudKit(b, VariantProfile.For(variant).Accent);
        var canvas = kit.Canvas(CanvasName, sortOrder: 1);

        // Added before everything else so that the HUD and the dialogs lie over the red.
        HitFlashEdges(kit, canvas, gm);
        // Holds the pause and coins video buttons, so both can be switched off as one object. The
        // bars, minimap and coin count are put straight on the canvas and do not go with it.
        var hud = kit.Element("PlayControls", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        hud.GetComponent<UIRect>()!.Stretch(0);
        var (healthFill, healthImage) = kit.Bar("HealthBar", canvas, Vector2.Zero, new Vector2(64f, 24f), new Vector2(320f, 30f), HealthColor);
        kit.Icon("HealthIcon", canvas, Vector2.Zero, new Vector2(22f, 22f), 34f, GameIcons.Health, HealthColor);
        // The bar is split between two owners: the GameManager gets the fill image, and the UI
        // manager gets the object that carries it. The countdown bar below is shared in the same
        // way between the timer and the UI manager.
        gm.playerHealthSlider = healthImage;
        ui.HealthBar = healthFill;

        // The countdown, with its minutes and seconds beside the bar; a scene without missions has none.
        var countdown = kit.Element("Countdown", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // A full-size group with no graphic of its own, so that the bar, icon and digits can be
        // turned off together.
        countdown.GetComponent<UIRect>()!.Stretch(0);
        var (timeFill, timeImage) = kit.Bar("CountdownBar", countdown, new Vector2(0.5f, 0f), new Vector2(20f, 26f), new Vector2(360f, 22f), kit.Accent);
        kit.Icon("CountdownIcon", countdown, new Vector2(0.5f, 0f), new Vector2(-182f, 20f), 32f, GameIcons.Time, kit.Accent);
        // Starts with the timer's present value, so the digits are right before CountdownReadout
        // first writes to them.
        var digits = kit.Label("CountdownDigits", countdown, new Vector2(0.5f, 0f), new Vector2(256f, 18f), new Vector2(96f, 38f), CountdownReadout.Format(timer.timeLeft), 30f, TextAlign.MiddleLeft);
        CountdownReadout readout = countdown.AddComponent<CountdownReadout>();
        readout.timer = timer;
        readout.digits = digits;
        timer.timeImg = timeImage;
        ui.timeBar = timeFill;
        // Free-roam scenes still get the countdown objects, only inactive, so timer.timeImg,
        // ui.timeBar and the readout's fields are set in every scene.
        if (LevelMissions.FreeRoamScenes.Contains(style.SceneName))
        {
            countdown.SetActive(false);
        }

        // Placed 96 from the right edge to clear the pause button, which covers 20 to 76. The map
        // ends 200 down, and the coin row starts just below it at 210.
        kit.Element("Minimap", canvas, new Vector2(1f, 0f), new Vector2(-96f, 20f), new Vector2(180f, 180f)).AddComponent<MinimapView>();
        kit.Icon("CoinsIcon", canvas, new Vector2(1f, 0f), new Vector2(-230f, 212f), 32f, GameIcons.Coins, Color.FromHex("#ffd23f"));
        ui.coinsText = kit.Label("Coins", canvas, new Vector2(1f, 0f), new Vector2(-96f, 210f), new Vector2(120f, 38f), "0", 30f, TextAlign.MiddleRight);
        kit.RoundButton("PauseButton", hud, new Vector2(1f, 0f), new Vector2(-20f, 20f), 56f, GameIcons.Pause, UIActions.Pause, Binding.To(ui, nameof(UIManager1.PauseGame)));
        // The "+100" is fixed text and is not read from the UI manager, so it has to be kept in
        // step with what ShowRewardedVideoForCoins pays. PhoneOnly goes on this button alone, so
        // the pause button beside it is not affected.
        kit.Button("CoinsVideoButton", hud, new Vector2(1f, 0f), new Vector2(-96f, 256f), new Vector2(150f, 44f), "+100", primary: false, GameIcons.Play, Binding.To(ui, nameof(UIManager1.ShowRewardedVideoForCoins)))
            .SceneObject.Add<PhoneOnly>();

        // The HUD buttons are in the array in both cases; the on-screen controls join them only
        // when the scene has some.
        gm.disableControlles = controls is null ? new[] { hud } : new[] { controls, hud };

        // Dialogs are added after the HUD so that their dimmers cover it.
        MissionDialog(kit, canvas, gm);
        EntryDialogs(kit, canvas, ui, variant);
        PauseScreen(kit, canvas, ui, variant);
        ResultScreens(kit, canvas, ui);
        Offers(kit, canvas, ui, variant);
        // Chosen by the manager's type and not by the variant, because both the notEnoughCash
        // field and the Close method are reached through VLM_UIManager1. With another manager the
        // notice is not built.
        if (ui is VLM_UIManager1 vlm)
        {
            var (notice, card, modal) = kit.Dialog("NotEnoughCash", canvas, new Vector2(420f, 200f));
            kit.Label("NotEnoughCashText", card, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(380f, 80f), "Not enough coins. Upgrades cost " + Price + ".", 26f);
            // The notice itself is passed as the argument of Close, so the binding says which
            // object to close.
            modal.escapeControl = kit.Button("NotEnoughCashOK", card, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(160f, 52f), "OK", primary: true, null, Binding.To(vlm, nameof(VLM_UIManager1.Close), notice));
            vlm.notEnoughCash = notice;
        }

        // Created last, so it covers any other dialog. It has no button and no escapeControl, so
        // the player is given no way to dismiss it from here.
        var (loading, loadingCard, _) = kit.Dialog("LoadingDialog", canvas, new Vector2(360f, 120f));
        kit.Label("LoadingText", loadingCard, Centre, Vector2.Zero, new Vector2(320f, 60f), "Loading...", 32f);
        ui.LoadingDailog = loading;
    }

    /// <summary>
    /// Builds the mission offer. Its text, its screen and its button row go to the GameManager
    /// separately, because they are changed separately.
    /// </summary>
    private static void MissionDialog(HudKit kit, SceneObject canvas, GameManager gm)
    {
        var (dialog, card, modal) = kit.Dialog("MissionDialog", canvas, new Vector2(640f, 330f));
        kit.Label("MissionTitle", card, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(600f, 44f), "New mission", 34f, color: kit.Accent);
        // Left empty here; the GameManager holds the label and supplies the mission's words.
        gm.missionText = kit.Label("MissionText", card, new Vector2(0f, 0f), new Vector2(30f, 70f), new Vector2(580f, 160f), string.Empty, 26f, TextAlign.UpperLeft);
        // The two buttons share a parent so that one switch shows or hides both.
        var buttons = kit.Element("Buttons", card, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(580f, 60f));
        kit.Button("AcceptButton", buttons, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(240f, 56f), "Accept", primary: true, GameIcons.Play, Binding.To(gm, nameof(GameManager.StartMission)));
        // Esc stands for declining, so a stray key press does not start a mission.
        modal.escapeControl = kit.Button("DeclineButton", buttons, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(240f, 56f), "Not now", primary: false, null, Binding.To(gm, nameof(GameManager.DeActiveMissionDailog)));
        gm.missionDailog = dialog;
        // The row is hidden in its own right, inside a dialog that is hidden too. Showing the
        // dialog alone leaves the text without buttons until gm.Buttons is shown as well.
        gm.Buttons = buttons.Hidden();
    }

    private static void EntryDialogs(HudKit kit, SceneObject canvas, UIManager1 ui, GameVariant variant)
    {
        // Any variant other than VLM gets the Quorixan story.
        var story = variant == GameVariant.VLM
            ? "Velmora wakes to the sound of boots. An army has crept into the sunny harbour town, and only one robot stands in its way. Take their missions one by one and give the city back its quiet streets."
            : "Night falls on the Quorixan docks. Soldiers, armoured convoys and a red dragon have taken the harbour. You are the last machine still standing. Clear the yard, mission by mission.";
        var (storyDialog, storyCard, storyModal) = kit.Dialog("StoryDialog", canvas, new Vector2(680f, 360f));
        kit.Label("StoryTitle", storyCard, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(640f, 44f), "The story", 34f, color: kit.Accent);
        kit.Label("StoryText", storyCard, Vector2.Zero, new Vector2(30f, 70f), new Vector2(620f, 190f), story, 25f, TextAlign.UpperLeft);
        // The only button is also the escapeControl, so Esc and a click lead to the same StoryOK
        // call; the help dialog does likewise with HelpOK.
        storyModal.escapeControl = kit.Button("StoryOK", storyCard, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(200f, 56f), "Continue", primary: true, GameIcons.Play, Binding.To(ui, nameof(UIManager1.StoryOK)));
        ui.storyDailog = storyDialog;

        // One text serves both variants, so it must stay true for each of them.
        var help = "Walk to a glowing yellow ring to get a mission. Clear every target before the countdown runs out. Kills earn coins; spend them on gun and health upgrades in the pause menu.";
        var (helpDialog, helpCard, helpModal) = kit.Dialog("HelpDialog", canvas, new Vector2(680f, 340f));
        kit.Label("HelpTitle", helpCard, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(640f, 44f), "How to play", 34f, color: kit.Accent);
        kit.Label("HelpText", helpCard, Vector2.Zero, new Vector2(30f, 70f), new Vector2(620f, 170f), help, 25f, TextAlign.UpperLeft);
        helpModal.escapeControl = kit.Button("HelpOK", helpCard, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(200f, 56f), "Got it", primary: true, null, Binding.To(ui, nameof(UIManager1.HelpOK)));
        ui.helpDailog = helpDialog;
    }

    /// <summary>
    /// Builds the pause card from the top down, with upgrade rows at 80 and 150 and Resume at 236,
    /// while the remaining buttons hang from the bottom edge. The card is 470 high, so a further
    /// row needs a taller card.
    /// </summary>
    private static void PauseScreen(HudKit kit, SceneObject canvas, UIManager1 ui, GameVariant variant)
    {
        var (pause, card, modal) = kit.Dialog("PauseDialog", canvas, new Vector2(620f, 470f));
        kit.Label("PauseTitle", card, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(580f, 48f), "Paused", 38f, color: kit.Accent);
        (ui.upgradeBtnShoot, ui.gunLevels) = UpgradeRow(kit, card, "Gun", 80f, GameIcons.Fire, Binding.To(ui, nameof(UIManager1.gunUpgrade)));
        (ui.upgradeBtnHealth, ui.healthLevels) = UpgradeRow(kit, card, "Health", 150f, GameIcons.Health, Binding.To(ui, nameof(UIManager1.healthUpgrade)));
        // Esc resumes the game, the mildest of the choices on this card.
        modal.escapeControl = kit.Button("ResumeButton", card, new Vector2(0.5f, 0f), new Vector2(0f, 236f), new Vector2(280f, 56f), "Resume", primary: true, GameIcons.Play, Binding.To(ui, nameof(UIManager1.ResumeGame)));
        // Two columns of 270 with margins of 24 leave a gap of 32 in the 620 wide card. The lines
        // sit 90 and 24 above the bottom edge, which leaves 14 between buttons 52 high.
        kit.Button("RestartButton", card, new Vector2(0f, 1f), new Vector2(24f, -90f), new Vector2(270f, 52f), "Restart", primary: false, null, Binding.To(ui, nameof(UIManager1.RestartGame)));
        kit.Button("MainMenuButton", card, new Vector2(1f, 1f), new Vector2(-24f, -90f), new Vector2(270f, 52f), "Main menu", primary: false, null, Binding.To(ui, nameof(UIManager1.MainMenu1)));
        kit.Button("FreeKillButton", card, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(270f, 52f), "Free kill", primary: false, null, Binding.To(ui, nameof(UIManager1.FreeKillRestart)));
        if (variant == GameVariant.QRX)
        {
            // The binding names a method of QRX_UIManager1 while ui is typed as the base class, so
            // the QRX variant must be built with that manager. In the other variant this corner
            // stays empty.
            kit.Button("FreeRoamButton", card, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(270f, 52f), "Free roam", primary: false, null, Binding.To(ui, nameof(QRX_UIManager1.Main)));
        }

        ui.pauseDailog = pause;

        // The settings screen goes over the pause screen, so it is added to the canvas after it.
        var settings = canvas.AddComponent<SettingsScreen>();
        // The component is created before this button because the binding needs it as its target,
        // and the panel is then built around the same component.
        kit.Button(SettingsPanel.OpenButtonName, card, new Vector2(1f, 0f), new Vector2(-16f, 14f), new Vector2(150f, 44f), "Settings", primary: false, null,
            Binding.To(settings, nameof(SettingsScreen.Open)));
        SettingsPanel.AddTo(kit, canvas, settings);
    }

    /// <summary>One upgrade: its name, three level marks (lit ones are bought) and the buy button.</summary>
    private static (SceneObject Button, SceneObject[] Marks) UpgradeRow(HudKit kit, SceneObject card, string name, float y, string icon, Binding buy)
    {
        // y is the row's distance from the top of the card; the icon and the marks are shorter
        // than the 52 high button, so they are lowered by 6 and 10 to sit level with it.
        kit.Icon(name + "UpgradeIcon", card, Vector2.Zero, new Vector2(30f, y + 6f), 40f, icon, Color.White);
        kit.Label(name + "UpgradeName", card, Vector2.Zero, new Vector2(80f, y), new Vector2(120f, 52f), name, 28f, TextAlign.MiddleLeft);
        // One mark per level, lowest first, so index 0 is the first level bought. The caller
        // stores the array in the UI manager, which can then light the marks.
        var marks = new SceneObject[3];
        for (var i = 0; i < marks.Length; i++)
        {
            // Slots start at 210, 262 and 314 and are 40 wide, so the last ends at 354. The buy
            // button starts at 426 in the 620 wide pause card.
            var slot = kit.Element(name + "Slot" + i, card, Vector2.Zero, new Vector2(210f + (i * 52f), y + 10f), new Vector2(40f, 32f));
            var slotPanel = slot.AddComponent<Panel>();
            slotPanel.color = new Color(1f, 1f, 1f, 0.12f);
            slotPanel.roundness = 0.3f;
            // The mark is a child of its slot and is hidden by itself, so a level not yet bought
            // still shows as a faint empty slot.
            var mark = kit.Element(name + "Level" + (i + 1), slot, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            mark.GetComponent<UIRect>()!.Stretch(4);
            var markPanel = mark.AddComponent<Panel>();
            markPanel.color = kit.Accent;
            markPanel.roundness = 0.3f;
            marks[i] = mark.Hidden();
        }

        var button = kit.Button(name + "UpgradeButton", card, new Vector2(1f, 0f), new Vector2(-24f, y), new Vector2(170f, 52f), Price, primary: true, GameIcons.Coins, buy);
        return (button.SceneObject, marks);
    }

    /// <summary>
    /// Builds the win and lose screens. Neither sets an escapeControl, so the choice is left to the
    /// buttons.
    /// </summary>
    private static void ResultScreens(HudKit kit, SceneObject canvas, UIManager1 ui)
    {
        var (win, winCard, _) = kit.Dialog("GameWinDialog", canvas, new Vector2(600f, 380f));
        kit.Label("WinTitle", winCard, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(560f, 50f), "Mission complete!", 40f, color: kit.Accent);
        kit.Label("RewardCaption", winCard, new Vector2(0.5f, 0f), new Vector2(-112f, 90f), new Vector2(200f, 50f), "Reward", 30f, TextAlign.MiddleRight, HudKit.Muted);
        kit.Icon("RewardIcon", winCard, new Vector2(0.5f, 0f), new Vector2(20f, 96f), 38f, GameIcons.Coins, Color.FromHex("#ffd23f"));
        // The label is handed to the UI manager so that the reward can be written into it; "300"
        // is what it shows until then.
        ui.levelCash = kit.Label("LevelCash", winCard, new Vector2(0.5f, 0f), new Vector2(110f, 90f), new Vector2(140f, 50f), "300", 40f, TextAlign.MiddleLeft);
        // The bindings run in the order given: the next level is unlocked first and entered
        // second. Swapping them would ask for a level before it had been unlocked.
        kit.Button("NextLevelButton", winCard, new Vector2(0.5f, 0f), new Vector2(0f, 176f), new Vector2(300f, 58f), "Next level", primary: true, GameIcons.Play, Binding.To(ui, nameof(UIManager1.UnlockNextLevel)), Binding.To(ui, nameof(UIManager1.NextLevel)));
        kit.Button("WinRestartButton", winCard, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(250f, 52f), "Play again", primary: false, null, Binding.To(ui, nameof(UIManager1.RestartGame)));
        kit.Button("WinMainMenuButton", winCard, new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(250f, 52f), "Main menu", primary: false, null, Binding.To(ui, nameof(UIManager1.MainMenu1)));
        ui.gameWinDailog = win;

        var (lose, loseCard, _) = kit.Dialog("GameLoseDialog", canvas, new Vector2(600f, 380f));
        kit.Label("LoseTitle", loseCard, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(560f, 50f), "Mission failed", 40f, color: HealthColor);
        kit.Label("LoseReward", loseCard, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(540f, 50f), "No reward this time. Try again!", 28f, color: HudKit.Muted);
        // Starting again is the primary button here and calls the same RestartGame as "Play again"
        // on the win screen.
        kit.Button("LoseRestartButton", loseCard, new Vector2(0.5f, 0f), new Vector2(0f, 176f), new Vector2(300f, 58f), "Try again", primary: true, GameIcons.Play, Binding.To(ui, nameof(UIManager1.RestartGame)));
        kit.Button("LoseFreeKillButton", loseCard, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(250f, 52f), "Free kill", primary: false, null, Binding.To(ui, nameof(UIManager1.FreeKillRestart)));
        kit.Button("LoseMainMenuButton", loseCard, new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(250f, 52f), "Main menu", primary: false, null, Binding.To(ui, nameof(UIManager1.MainMenu1)));
        ui.gameLoseDailog = lose;
    }

    /// <summary>
    /// Makes the two offers through one helper and stores each screen in its own field, so they can
    /// be shown independently. The 60 seconds and 50 health are fixed words that must agree with
    /// what the bound methods give.
    /// </summary>
    private static void Offers(HudKit kit, SceneObject canvas, UIManager1 ui, GameVariant variant)
    {
        ui.moreTimeDailog = Offer(kit, canvas, "MoreTimeDialog", "Almost out of time!", "Watch a video and get 60 more seconds.", GameIcons.Time, "Watch video", Binding.To(ui, nameof(UIManager1.ShowRewardedVideoForTime)), ui);
        // Only the wording depends on the variant; accepting calls ShowRewardedVideoForHealth in
        // both.
        var healthAccept = variant == GameVariant.VLM ? "Fight on" : "Watch video";
        var healthText = variant == GameVariant.VLM ? "Your armour is nearly gone. Keep fighting?" : "Watch a video and repair to 50 health.";
        ui.moreHealthDailog = Offer(kit, canvas, "MoreHealthDialog", "Armour critical!", healthText, GameIcons.Health, healthAccept, Binding.To(ui, nameof(UIManager1.ShowRewardedVideoForHealth)), ui);
    }

    /// <summary>
    /// Lays out one offer and returns its screen, still hidden, for the caller to store. Accepting
    /// differs from offer to offer and so comes in as a binding, while refusing is the same for
    /// all.
    /// </summary>
    private static SceneObject Offer(HudKit kit, SceneObject canvas, string name, string title, string text, string icon, string accept, Binding acceptClick, UIManager1 ui)
    {
        var (offer, card, modal) = kit.Dialog(name, canvas, new Vector2(560f, 300f));
        kit.Icon(name + "Icon", card, new Vector2(0.5f, 0f), new Vector2(0f, 20f), 48f, icon, kit.Accent);
        kit.Label(name + "Title", card, new Vector2(0.5f, 0f), new Vector2(0f, 74f), new Vector2(520f, 44f), title, 34f, color: kit.Accent);
        kit.Label(name + "Text", card, new Vector2(0.5f, 0f), new Vector2(0f, 124f), new Vector2(500f, 60f), text, 25f);
        kit.Button(name + "Accept", card, new Vector2(1f, 1f), new Vector2(-30f, -26f), new Vector2(230f, 56f), accept, primary: true, GameIcons.Play, acceptClick);
        // Both offers are refused through RewardedVideoNo, and Esc counts as a refusal, so it does
        // not start a video.
        modal.escapeControl = kit.Button(name + "No", card, new Vector2(0f, 1f), new Vector2(30f, -26f), new Vector2(200f, 56f), "No thanks", primary: false, null, Binding.To(ui, nameof(UIManager1.RewardedVideoNo)));
        return offer;
    }

    /// <summary>
    /// The red flash round the screen's edges when the robot is hurt: bands of red along all four edges,
    /// overlapping in many faint steps so the red is deepest at the border and thins smoothly towards the middle. Under the HUD, never
    /// in the way of a click.
    /// </summary>
    private static void HitFlashEdges(HudKit kit, SceneObject canvas, GameManager gm)
    {
        var holder = kit.Element(HitFlashName, canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        holder.GetComponent<UIRect>()!.Stretch(0);
        var edges = kit.Element(HitFlashName + "Edges", holder, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        edges.GetComponent<UIRect>()!.Stretch(0);
        // The component sits on the holder and switches a child, so the object it lives on stays
        // active while the strips are off.
        HitFlash flash = holder.AddComponent<HitFlash>();
        flash.manager = gm;
        flash.edges = edges;
        var red = Color.FromHex("#e0161b");
        // For each side, the anchors span the whole edge and the pivot lies on the border, so a
        // strip grows inwards from it. Across marks the two horizontal sides, whose thickness is a
        // height.
        var sides = new (string Name, Vector2 Min, Vector2 Max, Vector2 Pivot, bool Across)[]
        {
            ("Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), true),
            ("Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), true),
            ("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), false),
            ("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), false),
        };
        for (var band = 0; band < HitFlashBands.Length; band++)
        {
            // Every band starts at the border, so the wider ones also lie under the narrower. In
            // the outer 6 units all ten overlap, and at 0.085 each they add up to about 0.59
            // opacity; between 126 and 150 only the last remains.
            var width = HitFlashBands[band];
            foreach (var side in sides)
            {
                var strip = kit.Element(HitFlashName + side.Name + band.ToString(CultureInfo.InvariantCulture), edges, Vector2.Zero, Vector2.Zero, Vector2.Zero);
                var rect = strip.GetComponent<UIRect>()!;
                rect.anchorMin = side.Min;
                rect.anchorMax = side.Max;
                rect.pivot = side.Pivot;
                // Zero keeps the pivot on the border. The size below is added to the anchored
                // span: a top band of 150 keeps the full width, while a left band of 150 on a 720
                // high screen is 420 tall.
                rect.anchoredPosition = Vector2.Zero;

                // The side bands stop short of the top and bottom bands, so the corners are not twice as red.
                rect.sizeDelta = side.Across ? new Vector2(0f, width) : new Vector2(width, -2f * width);
                var image = strip.AddComponent<Image>();
                image.color = red with { A = 0.085f };
                // The strips lie over the play area, so they must let pointer hits through even
                // while they are lit.
                image.raycastTarget = false;
                // Added band by band with four sides each, outermost first, which makes forty
                // images for the flash to drive.
                flash.layers.Add(image);
            }
        }

        // Switched off once all strips are in place, so the level starts without red at its edges.
        edges.SetActive(false);
    }
}
