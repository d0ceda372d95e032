using System.Numerics;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Scenes;

/// <summary>A small lit scene that proves the path from authored code through scene data to the window.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static SceneDefinition Build(AssetLibrary assets)
    {
        var b = new SceneBuilder(Name);
        b.Add("Ground", new Vector3(0, 0, 0));
        return b.Build();
    }
}
