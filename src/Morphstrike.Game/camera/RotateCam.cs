using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Cameras;

/// <summary>
/// The orbit camera of a change of form: shown, its view replaces the main camera's; it circles the
/// player 120° one way and 120° back while the transformation plays, then hides itself, which hands
/// the view back to the main camera.
/// </summary>
public abstract class RotateCam : Component
{
    /// <summary>Degrees per second of the orbit.</summary>
    public const float OrbitSpeed = 20f * 2f;

    public const float ReverseAfter = 3f;

    public const float HideAfter = 6f;

    public SceneObject? target;

    public SceneObject? camPosition;

    /// <summary>False turns the negative way about the world vertical.</summary>
    public bool forward;

    /// <summary>The camera object is authored hidden; its first showing is an orbit too.</summary>
    protected override void OnFirstFrame() => StartRotation();

    public void StartRotation()
    {
        SceneObject.SetActive(true);
        if (camPosition is { IsRemoved: false })
        {
            Transform.SetPositionAndRotation(camPosition.Transform.Position, camPosition.Transform.Rotation);
        }

        forward = false;
        Schedule(nameof(ChangeDir), ReverseAfter);
        Schedule(nameof(Disable), HideAfter);
    }

    public void ChangeDir() => forward = true;

    public void Disable() => SceneObject.SetActive(false);

    protected override void OnFrame()
    {
        if (target is not { IsRemoved: false })
        {
            return;
        }

        var pivot = target.Transform.Position;
        Transform.LookAt(pivot);
        var turn = Rotation.AngleAxis((forward ? 1f : -1f) * OrbitSpeed * Runtime!.Clock.DeltaTime, Vector3.UnitY);
        Transform.SetPositionAndRotation(pivot + Rotation.Apply(turn, Transform.Position - pivot), turn * Transform.Rotation);
    }
}
