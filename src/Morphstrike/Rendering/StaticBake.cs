using Morphstrike.Platform.Rendering;

namespace Morphstrike.Rendering;

/// <summary>
/// A scene's static geometry baked ahead of its first draw: the static items as they stand when the
/// bake begins, copied, and merged into chunks (<see cref="StaticMerge"/>) on workers while the window
/// thread runs the first step. The draw takes the chunks only when the items it collects then are
/// still these, bit for bit, from the same list at the same version; otherwise it bakes afresh. What
/// is drawn is the same either way.
/// </summary>
internal sealed class StaticBake
{
    private readonly DrawItem[] _items;
    private readonly (GeneratedDetail Detail, Pose? Frame)[] _details;
    private readonly Task<(List<StaticMerge.Chunk> All, List<StaticMerge.Chunk> Casters)> _chunks;

    private StaticBake(SceneRenderList list, DrawItem[] items, float chunkSize)
    {
        List = list;
        Version = list.StaticVersion;
        ChunkSize = chunkSize;
        _items = items;
        var details = list.Details;
        _details = new (GeneratedDetail, Pose?)[details.Length];
        for (var i = 0; i < details.Length; i++)
        {
            _details[i] = (details[i], Pose.Of(details[i].Frame));
        }

        _chunks = Task.Run(() => StaticMerge.MergeWith(_items, chunkSize, ShadowMapPass.Casts));
    }

    public SceneRenderList List { get; }

    /// <summary>The list's <see cref="SceneRenderList.StaticVersion"/> when the bake began.</summary>
    public int Version { get; }

    public float ChunkSize { get; }

    /// <summary>The items the bake is made of.</summary>
    public ReadOnlySpan<DrawItem> Items => _items;

    /// <summary>
    /// Collects the list's static items now (generating its details, see <see cref="SceneRenderList.CollectStatic"/>)
    /// and starts merging a copy of them on a worker; null when the list has nothing static. Call on
    /// the thread that runs the frames, between two of them.
    /// </summary>
    public static StaticBake? Begin(SceneRenderList list, float chunkSize = StaticBatch.DefaultChunkSize)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.StaticCount > 0 ? new StaticBake(list, list.CollectStatic().ToArray(), chunkSize) : null;
    }

    /// <summary>Whether <paramref name="items"/>, collected from <paramref name="list"/> now, are the items of this bake, bit for bit.</summary>
    public bool Matches(SceneRenderList list, ReadOnlySpan<DrawItem> items, float chunkSize = StaticBatch.DefaultChunkSize)
    {
        if (!ReferenceEquals(list, List) || list.StaticVersion != Version || chunkSize != ChunkSize || items.Length != _items.Length)
        {
            return false;
        }

        for (var i = 0; i < items.Length; i++)
        {
            if (!SameBits(items[i], _items[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Has each detail whose frame moved since the bake began make its items again at the next
    /// collection, as if they were first made now; true when any did, and the bake is then stale.
    /// </summary>
    public bool RemakeMovedDetails()
    {
        var moved = false;
        foreach (var (detail, frame) in _details)
        {
            var now = Pose.Of(detail.Frame);
            var same = now is { } n ? frame is { } f && n.SameBits(f) : frame is null;
            if (!same)
            {
                detail.Remake();
                moved = true;
            }
        }

        return moved;
    }

    /// <summary>The merged chunks, waiting for the workers if they are not done.</summary>
    public (List<StaticMerge.Chunk> All, List<StaticMerge.Chunk> Casters) Chunks() => _chunks.GetAwaiter().GetResult();

    /// <summary>Equal down to the bits of every number, so a bake is never taken for items that would bake even a bit differently.</summary>
    internal static bool SameBits(in DrawItem a, in DrawItem b)
    {
        if (a.Shape != b.Shape || a.CastsShadow != b.CastsShadow || a.Surface != b.Surface || !Same(a.Glow, b.Glow)
            || !Same(a.Color.R, b.Color.R) || !Same(a.Color.G, b.Color.G) || !Same(a.Color.B, b.Color.B) || !Same(a.Color.A, b.Color.A))
        {
            return false;
        }

        var (m, n) = (a.World, b.World);
        return Same(m.M11, n.M11) && Same(m.M12, n.M12) && Same(m.M13, n.M13) && Same(m.M14, n.M14)
            && Same(m.M21, n.M21) && Same(m.M22, n.M22) && Same(m.M23, n.M23) && Same(m.M24, n.M24)
            && Same(m.M31, n.M31) && Same(m.M32, n.M32) && Same(m.M33, n.M33) && Same(m.M34, n.M34)
            && Same(m.M41, n.M41) && Same(m.M42, n.M42) && Same(m.M43, n.M43) && Same(m.M44, n.M44);
    }

    private static bool Same(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);

    /// <summary>What a detail's items are placed by: its frame's world position, rotation and scale.</summary>
    private readonly record struct Pose(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale)
    {
        public static Pose? Of(Platform.Scenes.Transform? frame) => frame is null ? null : new Pose(frame.Position, frame.Rotation, frame.LossyScale);

        public bool SameBits(Pose other) =>
            Same(Position.X, other.Position.X) && Same(Position.Y, other.Position.Y) && Same(Position.Z, other.Position.Z)
            && Same(Rotation.X, other.Rotation.X) && Same(Rotation.Y, other.Rotation.Y) && Same(Rotation.Z, other.Rotation.Z) && Same(Rotation.W, other.Rotation.W)
            && Same(Scale.X, other.Scale.X) && Same(Scale.Y, other.Scale.Y) && Same(Scale.Z, other.Scale.Z);
    }
}
