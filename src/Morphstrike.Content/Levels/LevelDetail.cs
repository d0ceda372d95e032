using System.Numerics;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// A level's generated detail: what its recipes make from a <see cref="GeneratedDetail"/>'s inputs,
/// as draw items for baking or as named parts for looking at. A level stores only the inputs; the
/// recipes are built-in assets (<see cref="AddTo"/>).
/// </summary>
public abstract class LevelDetail : DetailRecipe
{
    /// <summary>Every recipe the levels use, one per city style and kind of detail.</summary>
    public static IReadOnlyList<LevelDetail> All => new LevelDetail[]
    {
        BuildingDetail.Velmora, BuildingDetail.Quorixan, StreetDetail.Velmora, StreetDetail.Quorixan, CrossingDetail.Velmora,
    };

    /// <summary>Puts every recipe in the built-in library, where scene documents find them by name.</summary>
    public static void AddTo(AssetLibrary library)
    {
        foreach (var recipe in All)
        {
            library.Add(recipe);
        }
    }

    public sealed override void Generate(GeneratedDetail detail, List<DrawItem> into)
    {
        if (detail.InputsInRange && Accepts(detail))
        {
            Make(detail, DetailSink.Items(detail.Frame, into));
        }
    }

    /// <summary>The named parts a detail makes, in world coordinates.</summary>
    public List<DetailPart> Parts(GeneratedDetail detail)
    {
        var parts = new List<DetailPart>();
        if (detail.InputsInRange && Accepts(detail))
        {
            Make(detail, DetailSink.Parts(detail.Frame, parts));
        }

        return parts;
    }

    /// <summary>The named parts of every generated detail under <paramref name="root"/>.</summary>
    public static List<DetailPart> PartsUnder(SceneObject root) =>
        root.GetComponentsInChildren<GeneratedDetail>().Where(d => d.recipe is LevelDetail).SelectMany(d => ((LevelDetail)d.recipe!).Parts(d)).ToList();

    /// <summary>Whether the recipe makes anything of these inputs: each kind of detail has its own sizes.</summary>
    protected virtual bool Accepts(GeneratedDetail detail) => true;

    protected abstract void Make(GeneratedDetail detail, DetailSink sink);
}

/// <summary>What a building's detail is made from: its place and size, its wall colour and one choice of its style.</summary>
public readonly record struct BuildingInputs(int Seed, Vector3 Foot, Vector2 Size, float Height, Color Wall, bool Feature)
{
    public static BuildingInputs Of(GeneratedDetail d) => new(d.seed, d.origin, new Vector2(d.size.X, d.size.Z), d.size.Y, d.colour, d.feature);

    /// <summary>Writes the inputs into a detail component.</summary>
    public void To(GeneratedDetail d)
    {
        d.seed = Seed;
        d.origin = Foot;
        d.size = new Vector3(Size.X, Height, Size.Y);
        d.colour = Wall;
        d.feature = Feature;
    }
}

/// <summary>
/// A building's facades, roof and roof-top dressing in one city's style, generated from the
/// building's inputs; its box (the part that collides) is a real object, and the detail sits on it.
/// </summary>
public sealed class BuildingDetail : LevelDetail
{
    public static readonly BuildingDetail Velmora = new("VLM_Buildings", (f, i) =>
    {
        VelmoraLevel.Detail(f, i);
        return null;
    });

    public static readonly BuildingDetail Quorixan = new("QRX_Buildings", QuorixanLevel.Detail);

    private readonly Func<Facades, BuildingInputs, QuorixanLevel.Chimney?> _make;

    private BuildingDetail(string name, Func<Facades, BuildingInputs, QuorixanLevel.Chimney?> make)
    {
        this.name = name;
        _make = make;
    }

    /// <summary>Runs the generator on inputs alone, keeping nothing but what it says about the chimney.</summary>
    public QuorixanLevel.Chimney? Decide(BuildingInputs inputs) => _make(new Facades(DetailSink.Discard), inputs);

    /// <summary>Adds the detail to a building's box: the inputs stay in the scene, the parts are made when it is drawn.</summary>
    public GeneratedDetail Attach(SceneObject building, BuildingInputs inputs)
    {
        var detail = building.AddComponent<GeneratedDetail>();
        detail.recipe = this;
        inputs.To(detail);
        return detail;
    }

    /// <summary>Largest footprint side and height of a building: twice the tallest and widest the levels have.</summary>
    public const float MaxSize = 80f;

    protected override bool Accepts(GeneratedDetail detail) =>
        detail.size.X > 0f && detail.size.X <= MaxSize && detail.size.Y > 0f && detail.size.Y <= MaxSize && detail.size.Z > 0f && detail.size.Z <= MaxSize;

    protected override void Make(GeneratedDetail detail, DetailSink sink) => _make(new Facades(sink), BuildingInputs.Of(detail));
}

/// <summary>The street furniture of a city's blocks in its style, leaving the detail's keep-clear places open.</summary>
public sealed class StreetDetail : LevelDetail
{
    public static readonly StreetDetail Velmora = new("VLM_Streets", GameVariant.VLM);
    public static readonly StreetDetail Quorixan = new("QRX_Streets", GameVariant.QRX);

    private StreetDetail(string name, GameVariant variant)
    {
        this.name = name;
        Variant = variant;
    }

    public GameVariant Variant { get; }

    public static StreetDetail For(GameVariant variant) => variant == GameVariant.VLM ? Velmora : Quorixan;

    protected override void Make(GeneratedDetail detail, DetailSink sink)
    {
        ILevelDistrict district = Variant == GameVariant.VLM ? new VelmoraLevel() : new QuorixanLevel();
        StreetFurniture.Generate(sink, Variant, district, detail.keepClear);
    }
}

/// <summary>
/// The zebras over a city's streets, one at each crossing of its walkable network, worked out from the
/// city's street plan: the level stores only the recipe, and the bars are made when the level is drawn.
/// </summary>
public sealed class CrossingDetail : LevelDetail
{
    /// <summary>Velmora's, the one city whose people walk its streets.</summary>
    public static readonly CrossingDetail Velmora = new("VLM_Crossings", () => new VelmoraLevel());

    private readonly Func<ILevelDistrict> _district;

    private CrossingDetail(string name, Func<ILevelDistrict> district)
    {
        this.name = name;
        _district = district;
    }

    protected override void Make(GeneratedDetail detail, DetailSink sink) => CivilianStreets.Zebras(sink, _district());
}
