using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Startup;

/// <summary>Writes the build's version into the text beside it, so the hub says which build is running.</summary>
public sealed class VersionLabel : Component
{
    public Text? label;

    /// <summary>What the label reads, e.g. "v1.0.0 (3f2c1ab)".</summary>
    public static string Caption => "v" + BuildVersion.Current.Display;

    protected override void OnCreated()
    {
        if (label is not null)
        {
            label.text = Caption;
        }
    }
}
