using Morphstrike.Game.Cameras;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// The player's hold on the main camera: which of the camera's rigs drives it, the over-the-shoulder
/// anchor of aim mode, and the shake of the player's blows and shots. The camera is read from the
/// controller's <see cref="PlayerController.mainCam"/> each time, so a scene may set it late.
/// </summary>
internal sealed class PlayerCamera
{
    private readonly PlayerController _owner;
    private Camera? _view;

    public PlayerCamera(PlayerController owner) => _owner = owner;

    /// <summary>The camera component, cached at the robot's set-up for screen projections.</summary>
    public Camera? View => _view;

    /// <summary>Element 1 of <see cref="PlayerController.camTargetObject"/>, unless it is missing or removed.</summary>
    public Transform? Anchor => _owner.camTargetObject.Length > 1 && _owner.camTargetObject[1] is { IsRemoved: false } a ? a.Transform : null;

    public void SetUp() => _view = _owner.mainCam?.SceneObject.GetComponent<Camera>();

    /// <summary>Switches the camera from one rig to another: the old one is disabled first.</summary>
    public void Hand<TFrom, TTo>()
        where TFrom : Component
        where TTo : Component
    {
        var camera = _owner.mainCam?.SceneObject;
        SetEnabled<TFrom>(camera, false);
        SetEnabled<TTo>(camera, true);
    }

    public void SnapToAnchor()
    {
        if (_owner.mainCam is { } cam && Anchor is { } anchor)
        {
            cam.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        }
    }

    /// <summary>Moves the camera towards the anchor, each coordinate by <paramref name="t"/> of the way; shakes wear off so.</summary>
    public void DriftToAnchor(float t)
    {
        if (_owner.mainCam is not { } cam || Anchor is not { } anchor)
        {
            return;
        }

        var from = cam.Position;
        var to = anchor.Position;
        cam.Position = new(Mathx.Lerp(from.X, to.X, t), Mathx.Lerp(from.Y, to.Y, t), Mathx.Lerp(from.Z, to.Z, t));
    }

    public void Shake(float power, float duration) => _owner.mainCam?.SceneObject.GetComponent<ShakeObject>()?.ShakeCamera(power, duration);

    private static void SetEnabled<T>(SceneObject? obj, bool enabled)
        where T : Component
    {
        if (obj?.GetComponent<T>() is { } component)
        {
            component.Enabled = enabled;
        }
    }
}
