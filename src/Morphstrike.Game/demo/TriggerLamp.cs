/*
 * Keeps a count of trigger entries minus exits and repaints the lamp after each change, so it
 * stays lit until the last collider leaves. The first frame paints it too, before anything has
 * entered.
 */
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Demo;

/// <summary>Lights its pad while anything is inside its trigger volume.</summary>
public sealed class TriggerLamp : Component
{
    public MeshRenderer? lamp;
    public Color offColor = Color.FromHex("#3a3f4b");
    public Color onColor = Color.FromHex("#ffd23f");

    public int Inside { get; private set; }

    protected override void OnFirstFrame() => Paint();

    protected override void OnTriggerEntered(Collider other)
    {
        Inside++;
        Paint();
    }

    protected override void OnTriggerExited(Collider other)
    {
        // Stops at 0 on an unmatched exit; at -1, the next entry would only reach 0 and leave the
        // lamp dark.
        Inside = Math.Max(0, Inside - 1);
        Paint();
    }

    private void Paint()
    {
        if (lamp is not null)
        {
            lamp.color = Inside > 0 ? onColor : offColor;
        }
    }
}
