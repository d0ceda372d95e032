using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;
using Morphstrike.Platform.Web;

namespace Morphstrike.Content;

/// <summary>
/// Installs every service the game's components reach through their runtime, in one place, so the
/// windowed game, the headless runner and the tests run the same wiring. Components find them with
/// <c>Runtime.Services.Get&lt;T&gt;()</c>: settings, saved progress, device, web, analytics, adverts,
/// packs, audio, interface and virtual controls.
/// </summary>
public sealed class GameServices
{
    public required GameSettings Settings { get; init; }

    public required IProgressStore Store { get; init; }

    public required DeviceServices Device { get; init; }

    public required WebAccess Web { get; init; }

    public required IAnalyticsService Analytics { get; init; }

    public required AssetLibrary Assets { get; init; }

    public required ComponentRegistry Registry { get; init; }

    /// <summary>When true, pack loads complete on a fixed frame so runs repeat exactly (headless, tests).</summary>
    public bool DeterministicLoads { get; init; } = true;

    /// <summary>The component types scene data may create: the engine's and the game's.</summary>
    public static ComponentRegistry DefaultRegistry() =>
        ComponentRegistry.FromAssemblies(typeof(Runtime).Assembly, typeof(Game.Progress.SavedProgress).Assembly);

    public ISceneDocumentReader Reader => new SceneDocumentReader(Registry, Assets, Settings.Get);

    /// <summary>Registers everything on a runtime. Returns the advertising stand-in, which the window draws.</summary>
    public AdStandIn Install(Runtime runtime, IAudioDevice audio)
    {
        runtime.Services.Register(Settings);
        runtime.Services.Register(Store);
        runtime.Services.Register(Device);
        runtime.Services.Register(Web);
        runtime.Services.Register(Analytics);
        runtime.Services.Register(Assets);
        var reader = Reader;
        runtime.Services.Register(reader);
        // Physics first among the world systems: its place in the frame's system order is fixed here,
        // and it is the particles' collision world from the start.
        PhysicsWorld.For(runtime);
        AudioSystem.Install(runtime, audio);
        UISystem.Install(runtime);
        ContentPackLoader.Install(runtime, reader, DeterministicLoads ? 1 : null);
        return AdStandIn.Install(runtime);
    }
}
