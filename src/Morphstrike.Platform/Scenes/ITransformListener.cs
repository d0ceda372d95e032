namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Told of every change of a transform it listens to, a change of an ancestor included, so a system
/// that mirrors transforms (physics) looks only at the ones that moved instead of polling them all.
/// </summary>
internal interface ITransformListener
{
    void TransformChanged(Transform transform);
}
