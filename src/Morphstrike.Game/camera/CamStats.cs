using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Cameras;

/// <summary>
/// How the follow camera sits behind this object. Every object the camera can be given as its
/// target carries one, so switching targets also switches to settings made for that body's size.
/// </summary>
public sealed class CamStats : Component
{
    public float distance;

    public float height;

    public float rotationDamping;

    public float heightDamping;
}
