using System.Numerics;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.UI;
using static Morphstrike.Content.Scenes.Startup.StartupLook;

namespace Morphstrike.Content.Scenes.Startup;

/// <summary>
/// The first scene of the build: the consent dialog over the coast. The dialog starts hidden; the
/// consent screen shows it only when consent has not been given yet.
/// </summary>
public static class ConsentScene
{
    public const string Name = "Consent";

    public static SceneDefinition Build(int loaderIndex)
    {
        var b = new SceneBuilder(Name);
        Backdrop(b, new Vector3(0, 7, -16), new Vector3(14, 0, 0));
        // The game's first screen: the dialog shows at once and the coast comes out of the haze behind it.
        b.Add("Backdrop Fade").Add<BackdropFadeIn>();

        var screen = Canvas(b, "ConsentScreen");
        var consent = screen.Add<ConsentScript>(c => c.nextSceneIndex = loaderIndex);
        b.FromSetting(consent, nameof(ConsentScript.PrivacyPolicyLink), SettingNames.PrivacyPolicyUrl);
        b.FromSetting(consent, nameof(ConsentScript.TermConditionsLink), SettingNames.TermsUrl);

        // The dialog must stay the screen's first child: that is where the consent screen looks for it.
        var dialog = Card(b, "Dialog", screen, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(780, 430), modal: true).Hidden();
        Label(b, "DialogHeading", dialog, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(700, 50), "Before you play", 40, color: Accent);
        Label(b, "DialogBody", dialog, new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(700, 150),
            "Morphstrike is free to play. It shows adverts and counts how far players get in the missions, "
            + "so we can keep making it better. Do you agree to this use of your data?",
            26, TextAlign.UpperCenter, Muted);
        Button(b, "PrivacyButton", dialog, new Vector2(0f, 1f), new Vector2(40, -120), new Vector2(320, 52), "Privacy policy", false,
            Binding.To(consent, nameof(ConsentScript.openPrivacyPolicy)));
        Button(b, "TermsButton", dialog, new Vector2(1f, 1f), new Vector2(-40, -120), new Vector2(320, 52), "Terms of use", false,
            Binding.To(consent, nameof(ConsentScript.openTermPolicy)));
        var decline = Button(b, "DeclineButton", dialog, new Vector2(0f, 1f), new Vector2(40, -36), new Vector2(320, 64), "Decline", false,
            Binding.To(consent, nameof(ConsentScript.No)));
        Button(b, "AcceptButton", dialog, new Vector2(1f, 1f), new Vector2(-40, -36), new Vector2(320, 64), "Accept", true,
            Binding.To(consent, nameof(ConsentScript.Yes)));
        dialog.GetComponent<Panel>()!.escapeControl = decline;

        Title(b, screen, 40, 72);
        return b.Build();
    }
}
