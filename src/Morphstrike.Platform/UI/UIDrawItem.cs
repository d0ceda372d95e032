using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.UI;

/// <summary>
/// One shown interface object in draw order. <see cref="Rect"/> is in screen pixels for screen canvases
/// and in canvas units about the canvas's origin for world canvases; <see cref="Scale"/> is the screen
/// pixels per canvas unit (1 for world canvases, whose scale comes from the camera).
/// </summary>
public readonly record struct UIDrawItem(SceneObject Object, Canvas Canvas, RectF Rect, float Scale, int Depth);
