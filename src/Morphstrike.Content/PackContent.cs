using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content;

/// <summary>One content pack the build produces: its file name in content/packs, its name, its scenes.</summary>
public sealed record PackContent(string FileName, string PackName, IReadOnlyList<SceneDefinition> Scenes);
