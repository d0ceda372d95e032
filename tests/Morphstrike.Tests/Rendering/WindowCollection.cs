namespace Morphstrike.Tests.Rendering;

/// <summary>Every test that touches the window shares it and runs one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "raylib window";
}
