/*
 * Tests generated detail at three levels: recipes fed with hand-written inputs, built scenes
 * written to a document and read back, and opened levels whose static draw list is collected.
 * Calling Parts on a recipe computes the parts directly and leaves the component's Generations
 * count alone, while reading Items or collecting the draw list goes through the component and
 * raises it. The tests use the first path as the expected value for the second. Lists are mostly
 * compared in order, so the order in which parts and details come out is part of what is held
 * fixed.
 */
using System.Globalization;
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Tests.Rig;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Levels;

/// <summary>
/// The levels' generated detail: a scene keeps each building's and each street grid's generator
/// input, the same input always makes the same parts, a loaded level makes them once and only when
/// it is drawn, and the scene document carries the input, not the parts.
/// </summary>
public sealed class GeneratedDetailTests
{
    /// <summary>
    /// Fixed inputs and what they make: the number of parts, of each shape, and the box round all of
    /// them (min and max corners, to a hundredth), as the same buildings drew them when each part was
    /// a scene object of its own. A change to a generator shows up here.
    /// </summary>
    public static TheoryData<string, string, string, string> Buildings => new()
    {
        // recipe, inputs (foot x z, width depth height, wall, feature), shapes, bounds
        { "VLM_Buildings", "-138 -28.75 16 18 12 #f6e4c4 1", "Cube 23, Quad 82, Wedge 1, Pyramid 2", "-146.20 0.15 -37.95 / -129.15 16.55 -18.34" },
        { "VLM_Buildings", "41.25 -51.25 16 16 34 #fcf2e0 0", "Cube 87, Quad 274", "33.05 0.15 -60.10 / 50.66 36.80 -43.05" },
        { "VLM_Buildings", "-138 -143 15 6 38 #f2d6a8 1", "Cube 29, Quad 154, Wedge 1, Pyramid 2", "-145.70 0.15 -146.20 / -129.09 42.55 -138.59" },
        { "QRX_Buildings", "-138 -111.25 16 17 28 #6b7688 1", "Cube 18, Cylinder 1, Quad 114", "-146.20 0.15 -120.00 / -129.75 35.99 -102.55" },
        { "QRX_Buildings", "-138 -51.25 14 16 18 #7d3626 0", "Cube 9, Quad 58, Wedge 1, Pyramid 2", "-145.40 0.15 -59.65 / -130.60 22.12 -42.85" },
        { "QRX_Buildings", "-18.75 -51.25 17 17 40 #93402a 1", "Cube 24, Cylinder 1, Quad 162", "-27.45 0.15 -60.00 / -10.00 47.94 -42.55" },
    };

    [Theory]
    [MemberData(nameof(Buildings))]
    public void A_building_makes_the_same_parts_from_the_same_inputs(string recipe, string inputs, string shapes, string bounds)
    {
        // Two separate components are built from the same text, so the equality below can't come
        // from anything the first one kept. The lists are compared element by element, which makes
        // the order of the parts count too.
        var detail = Detail(recipe, inputs);
        var first = Recipe(recipe).Parts(detail);
        var again = Recipe(recipe).Parts(Detail(recipe, inputs));

        Assert.Equal(first, again);
        Assert.Equal(bounds, Bounds(first));
        Assert.Equal(shapes, Shapes(first));
    }

    /// <summary>Frames (yaw of the parent, its position) and parts (centre, size, Euler angles) a generator places.</summary>
    public static TheoryData<float, string, string, string, string> Placements => new()
    {
        { 0f, "0 0 0", "3 1 -2", "1 2 3", "0 0 0" },
        { 90f, "0 0 0", "-138 4.15 -28.75", "1.45 1 2.05", "90 180 0" },
        { 90f, "0 0 0", "12 0.3 40", "3.2 0.1 1.5", "22 270 0" },
        { 35f, "5 -1 2", "0.5 7 -3", "0.8 0.4 0.8", "0 0 0" },
        { -20f, "0 2 0", "7 1 7", "2 1 2", "-72 35 10" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_generated_part_stands_exactly_where_a_child_object_would(float yaw, string framePosition, string centre, string size, string euler)
    {
        // The same pose is reached in two ways: a child object under a turned and moved frame, and
        // a part added through the sink with that frame's transform.
        var frame = new SceneObject("Level");
        frame.Transform.LocalPosition = V(framePosition);
        frame.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        var child = new SceneObject("Part");
        child.SetParent(frame, keepWorldPose: false);
        child.Transform.LocalPosition = V(centre);
        // With zero angles the child keeps its default rotation, so the exact comparison below
        // doesn't hang on what Euler makes of three zeros.
        if (V(euler) != Vector3.Zero)
        {
            child.Transform.LocalRotation = Rotation.Euler(V(euler));
        }

        child.Transform.LocalScale = V(size);
        var items = new List<DrawItem>();
        DetailSink.Items(frame.Transform, items).Add("Part", PrimitiveShape.Cube, V(centre), V(size), Color.White, V(euler));

        // There is no tolerance here. The sink has to arrive at the very same floats as the scene
        // graph, and composing the same matrices in another order could already change the last
        // digit.
        Assert.Equal(child.Transform.LocalToWorld, Assert.Single(items).World);
    }

    /// <summary>
    /// Reads "x y z" with a point as the decimal mark whatever the machine's culture. The numbers
    /// must be parted by single spaces, since a double space yields an empty piece that the parse
    /// rejects; fewer than three numbers throw, and a fourth would be ignored.
    /// </summary>
    private static Vector3 V(string text)
    {
        var f = text.Split(' ').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(f[0], f[1], f[2]);
    }

    public static TheoryData<string> Levels => LevelOpener.Levels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_round_trip_of_the_scene_document_keeps_every_generator_input(string level)
    {
        var assets = BuiltInContent.Assets();
        var built = PackScenes.Build(level, assets);
        var text = SceneDocumentWriter.Write(built, assets);
        var read = GameServices.DefaultRegistry() is var registry ? new SceneDocumentReader(registry, assets, _ => null).Read(level, text, null) : null!;

        var before = Details(built);
        var after = Details(read);
        // Without this floor, two empty lists would agree on their count and the loop below would
        // pass without comparing anything.
        Assert.True(before.Count > 40, $"{before.Count} generated details");
        Assert.Equal(before.Count, after.Count);
        // Details are paired by index, so the document has to keep the objects in their order as
        // well as keep their values.
        for (var i = 0; i < before.Count; i++)
        {
            var (a, b) = (before[i], after[i]);
            // This asks for the same instance, not an equal one: the recipe read from the document
            // must resolve to the shared object, never to a copy of it.
            Assert.Same(a.recipe, b.recipe);
            Assert.Equal((a.seed, a.origin, a.size, a.colour, a.feature), (b.seed, b.origin, b.size, b.colour, b.feature));
            Assert.Equal(a.keepClear, b.keepClear);
            Assert.Equal(a.SceneObject.Name, b.SceneObject.Name);
        }

        // What the read scene makes is what the built one makes, part for part.
        var made = built.Roots.SelectMany(LevelDetail.PartsUnder).ToList();
        var remade = read.Roots.SelectMany(LevelDetail.PartsUnder).ToList();
        Assert.True(made.Count > 5000, $"{made.Count} generated parts");
        Assert.Equal(made.Count, remade.Count);
        for (var i = 0; i < made.Count; i++)
        {
            Assert.Equal(made[i].Name, remade[i].Name);
            Assert.Equal(made[i].Item.Shape, remade[i].Item.Shape);
            Assert.Equal(made[i].Item.Color, remade[i].Item.Color);
            // Names, shapes and colours must match exactly, but the matrices get a small
            // tolerance, because the poses behind them have been through text and back.
            Assert.True(Near(made[i].Item.World, remade[i].Item.World), $"{made[i].Name} {i} moved: {made[i].Item.World} and {remade[i].Item.World}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_packed_document_is_the_same_scene_without_indentation(string level)
    {
        var assets = BuiltInContent.Assets();
        var built = PackScenes.Build(level, assets);
        var indented = SceneDocumentWriter.Write(built, assets);
        var compact = SceneDocumentWriter.WriteCompact(built, assets);
        var reader = new SceneDocumentReader(GameServices.DefaultRegistry(), assets, _ => null);

        Assert.DoesNotContain('\n', compact);
        // Packing has to save more than half: a document of 1,000,000 characters with indentation
        // must come out under 500,000 without it.
        Assert.True(compact.Length * 2 < indented.Length, $"{compact.Length} characters packed, {indented.Length} indented");
        // Both texts are read and then written again in the same indented form, so one string
        // comparison covers the two scenes in everything the writer stores.
        Assert.Equal(
            SceneDocumentWriter.Write(reader.Read(level, indented, null), assets),
            SceneDocumentWriter.Write(reader.Read(level, compact, null), assets));
    }

    /// <summary>Names of parts that are generated, never stored: none of them is an object in a level's document.</summary>
    private static readonly string[] GeneratedNames = { "WindowPane", "Sill", "Roof", "Kerb", "LampArm", "BenchSeat", "RoadMark" };

    /// <summary>Generated parts only one city has.</summary>
    private static string[] OwnNames(string level) => level == VelmoraLevel.SceneName ? new[] { "Shutter", "Awning", "PalmFrond", CivilianStreets.ZebraBar } : new[] { "LitPane", "BollardTop" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scene_document_stores_the_inputs_and_none_of_the_parts(string level)
    {
        var assets = BuiltInContent.Assets();
        var built = PackScenes.Build(level, assets);
        var text = SceneDocumentWriter.Write(built, assets);
        using var document = System.Text.Json.JsonDocument.Parse(text);
        // Gathers the name of each stored object once. The set holds object names only, so a
        // generated name elsewhere in the text would not count against the level.
        var names = document.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()).ToHashSet();

        var generated = GeneratedNames.Concat(OwnNames(level)).ToList();
        Assert.All(generated, n => Assert.DoesNotContain(n, names));
        var parts = built.Roots.SelectMany(LevelDetail.PartsUnder).Select(p => p.Name).ToHashSet();
        // This gives the check on the document its worth. A name that is misspelt or no longer
        // made would also be absent from the document, so each one must turn up among the
        // generated parts.
        Assert.All(generated, n => Assert.Contains(n, parts));
        Assert.Contains("\"" + nameof(GeneratedDetail) + "\"", text, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void An_opened_level_makes_its_detail_once_and_only_when_it_is_drawn(string level)
    {
        using var game = LevelOpener.Open(level);
        game.Sim.Step();
        // The details are listed root by root, and the comparison at the end depends on the draw
        // list following this same order.
        var details = game.Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<GeneratedDetail>()).ToList();
        Assert.True(details.Count > 40, $"{details.Count} generated details");

        // Stepping, as the headless game does, draws nothing and so makes nothing.
        Assert.All(details, d => Assert.Equal(0, d.Generations));

        var list = SceneRenderList.Of(game.Runtime);
        // Counts the ordinary static renderers the collection should draw, leaving out disabled
        // ones and those under an inactive object. They come first in the list, so this number is
        // also where the generated parts begin.
        var renderers = game.Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>()).Count(r => r.isStatic && r.Enabled && r.SceneObject.ActiveInHierarchy);
        // The first collection makes the details and the second must reuse them; that is why the
        // count checked below is 1 after two collections.
        var first = list.CollectStatic().ToArray();
        var second = list.CollectStatic().ToArray();

        Assert.All(details, d => Assert.Equal(1, d.Generations));
        var expected = details.Sum(d => ((LevelDetail)d.recipe!).Parts(d).Count);
        Assert.True(expected > 5000, $"{expected} generated parts");
        Assert.Equal(renderers + expected, first.Length);
        Assert.Equal(first, second);
        // Everything after the ordinary renderers must be the generated parts in the order of the
        // details. With 300 renderers and 5200 parts the list holds 5500 items and the slice
        // starts at index 300.
        Assert.Equal(details.SelectMany(d => ((LevelDetail)d.recipe!).Parts(d).Select(p => p.Item)), first[renderers..]);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Details_made_side_by_side_by_the_collection_are_the_details_made_one_after_another(string level)
    {
        using var inTurn = LevelOpener.Open(level);
        using var sideBySide = LevelOpener.Open(level);
        var turnDetails = inTurn.Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<GeneratedDetail>()).ToList();
        foreach (var detail in turnDetails)
        {
            // Reading Items is what makes a detail, so this loop makes them one at a time and in
            // order. The other game's details are left unmade until its list is collected.
            _ = detail.Items.Length;
        }

        var expected = SceneRenderList.Of(inTurn.Runtime).CollectStatic().ToArray();
        var actual = SceneRenderList.Of(sideBySide.Runtime).CollectStatic().ToArray();

        Assert.Equal(expected.Length, actual.Length);
        Assert.Equal(expected, actual);
        // However the collection shares out the work, no detail may be made twice, and none may be
        // left out.
        Assert.All(sideBySide.Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<GeneratedDetail>()), d => Assert.Equal(1, d.Generations));
    }

    /// <summary>Crossings of Velmora's plan (kerb to kerb, x z): along x, along z, over the shore road, the last one.</summary>
    public static TheoryData<string, string> Crossings => new()
    {
        { "-125.7 -145.4", "-114.3 -145.4" },
        { "54.3 -50.9", "65.7 -50.9" },
        { "-40.9 -135.7", "-40.9 -124.3" },
        { "-133.1 -15.7", "-133.1 -4" },
        { "133.1 -15.7", "133.1 -4" },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_zebra_bakes_exactly_the_bars_its_objects_drew(string from, string to)
    {
        // The expected bars are laid out again here with LevelKit in a scene of their own, then
        // compared with those the crossings' detail makes.
        var scene = PackScenes.Build(VelmoraLevel.SceneName, BuiltInContent.Assets());
        var level = scene.Roots.Single(r => r.Name == "Level");
        var holder = Assert.Single(level.Children, c => c.Name == CivilianStreets.CrossingsName);
        var detail = holder.GetComponent<GeneratedDetail>()!;
        var bars = ((LevelDetail)detail.recipe!).Parts(detail).Where(p => p.Name == CivilianStreets.ZebraBar).Select(p => p.Item).ToList();
        // Both ends must match, and in the given direction. Single fails on a row that names no
        // crossing of the plan, or one that the plan holds twice.
        var crossing = CivilianStreets.Crossings(new VelmoraLevel()).Single(c => Flat(c.From, from) && Flat(c.To, to));

        // The bars as the level drew them when each was a scene object of its own under the level root.
        var b = new SceneBuilder("Old");
        // The stand-alone root gets the level's yaw, since world matrices are compared; the check
        // on both roots below confirms that the two frames agree.
        var kit = new LevelKit(b, b.Add("Level", euler: new Vector3(0f, VelmoraLevel.Style.LevelYaw, 0f)));
        var along = crossing.To - crossing.From;
        var length = along.Length();
        var dir = along / length;
        // The angle runs from +z towards +x, hence X before Z: a crossing along +z gets 0 degrees
        // and one along +x gets 90.
        var yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        // The cast drops the fraction. The crossing from x -125.7 to -114.3 is 11.4 long, and 11.4
        // / 1.1 = 10.36 gives 10 bars.
        var count = (int)(length / 1.1f);
        var drawn = Enumerable.Range(0, count).Select(i =>
        {
            // The length is shared evenly and each bar sits in the middle of its share. For 10
            // bars on 11.4 a share is 1.14, so the first centre lies 0.57 from one kerb and the
            // last 10.83, which is 0.57 from the other.
            var centre = crossing.From + (dir * ((i + 0.5f) * length / count));
            var bar = kit.Deco("Zebra", PrimitiveShape.Quad, new Vector3(centre.X, 0.06f, centre.Z), new Vector3(2.4f, 1f, 0.55f), Color.FromHex("#eeeae0"), yaw: yaw);
            return bar.GetComponent<MeshRenderer>()!.ToDrawItem();
        }).ToList();

        Assert.InRange(count, 10, 11);
        Assert.Equal(level.Transform.LocalToWorld, kit.Root.Transform.LocalToWorld);
        // One detail holds the bars of all crossings, so those on this one are picked out by
        // position. The filter keeps their order, which must run from From to To like the bars
        // drawn above.
        var made = bars.Where(item => OnCrossing(item.Position, crossing.From, crossing.To)).ToList();
        Assert.Equal(drawn, made);
    }

    [Fact]
    public void Velmora_keeps_its_crossings_as_one_detail_in_place_of_an_object_per_bar()
    {
        var scene = PackScenes.Build(VelmoraLevel.SceneName, BuiltInContent.Assets());
        var objects = scene.Roots.SelectMany(Everything).ToList();
        var crossings = CivilianStreets.Crossings(new VelmoraLevel());
        var bars = scene.Roots.SelectMany(LevelDetail.PartsUnder).Where(p => p.Name == CivilianStreets.ZebraBar).ToList();

        Assert.DoesNotContain(objects, o => o.Name == CivilianStreets.ZebraBar);
        Assert.Single(objects, o => o.Name == CivilianStreets.CrossingsName);
        Assert.True(crossings.Count > 60, $"{crossings.Count} crossings");
        // The fraction is dropped for each crossing before adding. Three crossings of 11.4 give 30
        // bars, whereas dividing their joint length of 34.2 would give 31.
        Assert.Equal(crossings.Sum(c => (int)((c.To - c.From).Length() / 1.1f)), bars.Count);

        // Each bar stands on exactly one crossing.
        Assert.All(bars, bar => Assert.Single(crossings, c => OnCrossing(bar.Item.Position, c.From, c.To)));

        // Quorixan's people stay home, and so do its zebras.
        var quorixan = PackScenes.Build(QuorixanLevel.SceneName, BuiltInContent.Assets());
        Assert.DoesNotContain(quorixan.Roots.SelectMany(LevelDetail.PartsUnder), p => p.Name == CivilianStreets.ZebraBar);
    }

    /// <summary>
    /// Walks the tree depth first, each object ahead of its children, and includes the root itself.
    /// </summary>
    private static IEnumerable<SceneObject> Everything(SceneObject root) => root.Children.SelectMany(Everything).Prepend(root);

    /// <summary>
    /// Compares x and z only, to within a thousandth, so the rows need not give a crossing's
    /// height.
    /// </summary>
    private static bool Flat(Vector3 at, string xz)
    {
        var f = xz.Split(' ').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return MathF.Abs(at.X - f[0]) < 1e-3f && MathF.Abs(at.Z - f[1]) < 1e-3f;
    }

    /// <summary>Whether a point lies on the crossing from one kerb to the other, within its half width.</summary>
    private static bool OnCrossing(Vector3 at, Vector3 from, Vector3 to)
    {
        var along = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = along.Length();
        var d = new Vector2(at.X - from.X, at.Z - from.Z);
        // The dot product over the length is the distance walked along the crossing, and the cross
        // product below gives the distance to the side. From (0, 0) to (10, 0), the point (3, 1)
        // has t = 30 / 10 = 3 and off = 10 / 10 = 1. A crossing of no length gives NaN, and so
        // false.
        var t = Vector2.Dot(d, along) / length;
        var off = MathF.Abs((d.X * along.Y) - (d.Y * along.X)) / length;
        return t >= 0f && t <= length && off <= CivilianStreets.CrossingHalfWidth;
    }

    [Fact]
    public void Each_smoke_emitter_rises_from_the_pot_of_a_generated_chimney()
    {
        var scene = PackScenes.Build(QuorixanLevel.SceneName, BuiltInContent.Assets());
        var root = scene.Roots.Single(r => r.Name == "Level");
        var pots = LevelDetail.PartsUnder(root).Where(p => p.Name == "ChimneyPot").Select(p => p.Item.World.Translation).ToList();
        var smoke = root.Children.Where(c => c.Name == ChimneySmoke.Name).Select(c => c.Transform.Position).ToList();

        // SmokingChimneys is an upper limit here, not an exact number; the floor of 4 keeps the
        // check on each plume from passing over an empty list.
        Assert.InRange(smoke.Count, 4, QuorixanLevel.SmokingChimneys);
        Assert.True(pots.Count > smoke.Count, $"{pots.Count} chimney pots for {smoke.Count} plumes");
        // A plume starts half a unit above the centre of a pot. The emitters are stored objects
        // and the pots are generated, so moving the chimneys in the recipe without moving the
        // emitters shows up here.
        Assert.All(smoke, mouth => Assert.Contains(pots, pot => Vector3.Distance(pot + new Vector3(0f, 0.5f, 0f), mouth) < 1e-3f));
    }

    /// <summary>Inputs no level has, as a damaged or hostile document might hold: each makes nothing, and quickly.</summary>
    public static TheoryData<string> OutOfRange => new() { "no recipe", "size not a number", "huge size", "taller than any building", "no width", "origin far off", "keep-clear not finite" };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Inputs_out_of_range_make_nothing(string what)
    {
        var detail = Detail("QRX_Buildings", "-138 -111.25 16 17 28 #6b7688 1");
        // Shows that the untouched inputs do make parts, so the empty result further down can only
        // come from the one value changed in between.
        Assert.NotEmpty(((LevelDetail)detail.recipe!).Parts(detail));
        // Each case spoils a single input. A label without a case here would leave the detail
        // valid, and the test would then fail on its parts.
        switch (what)
        {
            case "no recipe":
                detail.recipe = null;
                break;
            case "size not a number":
                detail.size = new Vector3(16f, float.NaN, 17f);
                break;
            case "huge size":
                detail.size = new Vector3(1e7f, 28f, 17f);
                break;
            case "taller than any building":
                detail.size = new Vector3(16f, BuildingDetail.MaxSize + 1f, 17f);
                break;
            case "no width":
                detail.size = new Vector3(0f, 28f, 17f);
                break;
            case "origin far off":
                detail.origin = new Vector3(0f, 0f, -1e9f);
                break;
            case "keep-clear not finite":
                detail.keepClear.Add(new Vector3(float.PositiveInfinity, 0f, 0f));
                break;
        }

        Assert.Empty(detail.Items.ToArray());
        // Making nothing still counts as one generation. The direct call to Parts above is not in
        // the count.
        Assert.Equal(1, detail.Generations);
    }

    /// <summary>
    /// Compares all sixteen elements with one absolute tolerance, so an offset in position is held
    /// to the same 0.0001 as a change in rotation or scale.
    /// </summary>
    private static bool Near(in System.Numerics.Matrix4x4 a, in System.Numerics.Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static List<GeneratedDetail> Details(SceneDefinition scene) => scene.Roots.SelectMany(r => r.GetComponentsInChildren<GeneratedDetail>()).ToList();

    /// <summary>
    /// Single throws when no recipe has the name, or when two share it, so a typing error in a row
    /// fails at once.
    /// </summary>
    private static LevelDetail Recipe(string name) => LevelDetail.All.Single(r => r.name == name);

    /// <summary>
    /// Turns a row of inputs into a component on an object with no parent, so the parts come out in
    /// the row's own coordinates.
    /// </summary>
    private static GeneratedDetail Detail(string recipe, string inputs)
    {
        var f = inputs.Split(' ');
        float N(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
        var detail = new SceneObject("Building").AddComponent<GeneratedDetail>();
        detail.recipe = Recipe(recipe);
        // Each city has its own seed, chosen by the recipe's prefix. The shapes and bounds in
        // Buildings were taken with these seeds.
        detail.seed = recipe.StartsWith("VLM", StringComparison.Ordinal) ? VelmoraLevel.Style.Seed : QuorixanLevel.Style.Seed;
        detail.origin = new Vector3(N(0), CoastalLevel.KerbHeight, N(1));
        // The row gives width, depth, height while size holds width, height, depth, hence index 4
        // before 3: "16 18 12" becomes (16, 12, 18).
        detail.size = new Vector3(N(2), N(4), N(3));
        detail.colour = Color.FromHex(f[5]);
        detail.feature = f[6] == "1";
        return detail;
    }

    /// <summary>
    /// Groups are sorted by the shape's enum value and not by first appearance, so the text depends
    /// on the counts alone. A shape with no parts is left out.
    /// </summary>
    private static string Shapes(List<DetailPart> parts) =>
        string.Join(", ", parts.GroupBy(p => p.Item.Shape).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}"));

    private static string Bounds(List<DetailPart> parts)
    {
        // Both corners start at the opposite extreme, so the first part replaces them whatever its
        // position.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
        {
            // The half extents are taken along the world axes, so a turned part widens the box by
            // the room it really takes up. The translation serves as the part's centre.
            var half = PrimitiveBounds.WorldHalfExtents(p.Item.Shape, p.Item.World);
            min = Vector3.Min(min, p.Item.World.Translation - half);
            max = Vector3.Max(max, p.Item.World.Translation + half);
        }

        return string.Create(CultureInfo.InvariantCulture, $"{min.X:F2} {min.Y:F2} {min.Z:F2} / {max.X:F2} {max.Y:F2} {max.Z:F2}");
    }
}
