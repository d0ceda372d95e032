namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Told of every change of a transform it listens to, a change of an ancestor included, so a system
/// that mirrors transforms (physics) looks only at the ones that moved instead of polling them all;
/// and of a change of the layer of the transform's object.
/// </summary>
internal interface ITransformListener
{
    void TransformChanged(Transform transform);

    void LayerChanged(SceneObject obj);
}
