using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>The parts of a built city that its residents are placed by: the level root, its marker groups and its sea.</summary>
public sealed record CoastalCity(SceneObject Root, SceneObject Spawns, SceneObject Sites, SceneObject Objectives, SceneObject Lanes, SceneObject Sea);
