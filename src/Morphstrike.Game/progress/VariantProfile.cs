using System.Collections.Concurrent;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Progress;

/// <summary>
/// Everything that tells one variant from the other outside its components' behaviour: the prefix of
/// its component names, its saved-progress keys, its scenes, its progression events, its accent colour
/// and the setting that holds its app's store page. The twins, the content and the tests read these
/// here, so each name is written once.
/// </summary>
public sealed class VariantProfile
{
    public static readonly VariantProfile VLM = new(
        GameVariant.VLM,
        prefix: "VLM_",
        keys: ProgressKeys.VLM,
        gamePlayScene: "VLM_GamePlay",
        menuScene: "VLM_MainMenu",
        menuEvent: "Velmora_Main Menu",
        missionStartEvent: new("Velmora_Level ", " Start"),
        winEvent: new("Velmora_Level ", " Win"),
        loseEvent: new("Velmora_Level ", " Failed"),
        accent: Color.FromHex("#f28c28"),
        storeAddressSetting: "rateUsUrlVLM",
        defaultStoreAddress: "https://morphstrike.example/apps/velmora");

    public static readonly VariantProfile QRX = new(
        GameVariant.QRX,
        prefix: "QRX_",
        keys: ProgressKeys.QRX,
        gamePlayScene: "QRX_GamePlay",
        menuScene: "QRX_MainMenu",
        menuEvent: "Quorixan_Main Menu",
        missionStartEvent: new("Quorixan_Mission", "Start"),
        winEvent: new("Quorixan_Level ", " Cleared"),
        loseEvent: new("Quorixan_Level ", " Failed"),
        accent: Color.FromHex("#f2c230"),
        storeAddressSetting: "rateUsUrlQRX",
        defaultStoreAddress: "https://morphstrike.example/apps/quorixan");

    private readonly ConcurrentDictionary<Type, Type> _twins = new();

    private VariantProfile(
        GameVariant variant,
        string prefix,
        ProgressKeys keys,
        string gamePlayScene,
        string menuScene,
        string menuEvent,
        NumberedEventName missionStartEvent,
        NumberedEventName winEvent,
        NumberedEventName loseEvent,
        Color accent,
        string storeAddressSetting,
        string defaultStoreAddress)
    {
        Variant = variant;
        Prefix = prefix;
        Keys = keys;
        GamePlayScene = gamePlayScene;
        MenuScene = menuScene;
        MenuEvent = menuEvent;
        MissionStartEvent = missionStartEvent;
        WinEvent = winEvent;
        LoseEvent = loseEvent;
        Accent = accent;
        StoreAddressSetting = storeAddressSetting;
        DefaultStoreAddress = defaultStoreAddress;
    }

    /// <summary>Both variants, Velmora first.</summary>
    public static IReadOnlyList<VariantProfile> All { get; } = [VLM, QRX];

    public GameVariant Variant { get; }

    /// <summary>"VLM_" or "QRX_": what the variant's component names start with, before the base name.</summary>
    public string Prefix { get; }

    /// <summary>The variant's saved-progress keys.</summary>
    public ProgressKeys Keys { get; }

    /// <summary>What the variant's saved-progress keys start with: "" for Velmora, "QRX_" for Quorixan.</summary>
    public string KeyPrefix => Keys.Prefix;

    /// <summary>The level scene: the menu's play loads it, restart and next level reload it.</summary>
    public string GamePlayScene { get; }

    /// <summary>The variant's own menu, where the level's pause screen leads.</summary>
    public string MenuScene { get; }

    /// <summary>Sent when the variant's menu starts.</summary>
    public string MenuEvent { get; }

    /// <summary>Sent when a mission starts; the number counts missions from 1.</summary>
    public NumberedEventName MissionStartEvent { get; }

    /// <summary>Sent when a level is won; the number is the mission number plus 1.</summary>
    public NumberedEventName WinEvent { get; }

    /// <summary>Sent when a level is lost; the number is the mission number plus 1.</summary>
    public NumberedEventName LoseEvent { get; }

    /// <summary>The colour of the variant's bars, titles and primary buttons.</summary>
    public Color Accent { get; }

    /// <summary>The name of the setting that holds the store page of the variant's app.</summary>
    public string StoreAddressSetting { get; }

    /// <summary>That setting's default.</summary>
    public string DefaultStoreAddress { get; }

    public static VariantProfile For(GameVariant variant) => variant switch
    {
        GameVariant.VLM => VLM,
        GameVariant.QRX => QRX,
        _ => throw new ArgumentOutOfRangeException(nameof(variant), variant, "not a game variant"),
    };

    /// <summary>The store page of the variant's app as the settings hold it, or null when they do not know the setting.</summary>
    public string? StoreAddress(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Get(StoreAddressSetting);
    }

    /// <summary>
    /// The variant's own component over a shared base: the sealed class in the base's namespace named
    /// by the prefix and the base's name (<c>VLM_GameManager</c> over <c>GameManager</c>).
    /// </summary>
    /// <exception cref="ArgumentException">The variant has no such component.</exception>
    public Type TwinOf(Type baseType)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        return _twins.GetOrAdd(baseType, FindTwin);
    }

    public override string ToString() => Prefix;

    private Type FindTwin(Type baseType)
    {
        var name = baseType.Namespace is { Length: > 0 } ns ? $"{ns}.{Prefix}{baseType.Name}" : Prefix + baseType.Name;
        var twin = baseType.Assembly.GetType(name, throwOnError: false);
        if (twin is null || !twin.IsSealed || twin.BaseType != baseType || !typeof(Component).IsAssignableFrom(twin))
        {
            throw new ArgumentException($"{baseType.Name} has no {Prefix} twin: expected a sealed component {name} deriving from it", nameof(baseType));
        }

        return twin;
    }
}
