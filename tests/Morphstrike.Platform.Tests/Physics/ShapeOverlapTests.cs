/*
 * Compares the ShapeOverlap methods, and a plain distance check for two spheres, with Jitter's
 * NarrowPhase on random pairs. For each pair the local function Ours gives the direct answer at a
 * chosen scale, and matching Jitter shapes are built from the same sizes, turns and offsets. Pairs
 * whose answer changes with a slight change of scale are skipped and counted; the others must
 * agree. The random helpers draw from one seeded generator, so a failing pair number can be
 * reproduced.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Platform.Tests.Physics;

/// <summary>
/// The direct overlap tests of boxes and spheres must say what Jitter's general test says, for
/// any sizes, places and turns. Each row draws 3000 pairs from a fixed seed within a few metres
/// of each other; a pair that a 1 % change of size would flip sits on the boundary, where the two
/// tests may round differently, and is left out (a few dozen at most).
/// </summary>
public sealed class ShapeOverlapTests
{
    /// <summary>
    /// The position in this array is added to the seed, so reordering the names changes which pairs
    /// are drawn. The names are also matched in the switches below.
    /// </summary>
    private static readonly string[] PairNames = { "box with box", "box with sphere", "sphere with sphere", "box placed off its body's centre with box" };

    public static TheoryData<string> Pairs => new(PairNames);

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Boxes_and_spheres_overlap_exactly_when_Jitter_says_they_do(string pair)
    {
        var random = new Random(17 + Array.IndexOf(PairNames, pair));
        var (overlapping, apart, boundary) = (0, 0, 0);
        for (var n = 0; n < 3000; n++)
        {
            var sizeA = RandomSize(random);
            var sizeB = RandomSize(random);
            var at = new Vector3(Spread(random), Spread(random), Spread(random));
            var turnA = RandomTurn(random);
            var turnB = RandomTurn(random);
            var offset = new Vector3(Spread(random), Spread(random), Spread(random)) * 0.5f;
            var placed = RandomTurn(random);

            // The scale changes the shapes about their own centres and leaves their distance
            // alone. Spheres of size 2 and 1 that are 1.5 apart touch at scale 1, miss at 0.99 and
            // overlap at 1.01, so they count as boundary.
            bool Ours(float scale) => pair switch
            {
                "box with box" => ShapeOverlap.Boxes(Vector3.Zero, turnA, sizeA * 0.5f * scale, at, turnB, sizeB * 0.5f * scale),
                "box with sphere" => ShapeOverlap.BoxSphere(Vector3.Zero, turnA, sizeA * 0.5f * scale, at, sizeB.X * 0.5f * scale),
                "sphere with sphere" => Vector3.Distance(Vector3.Zero, at) <= (sizeA.X + sizeB.X) * 0.5f * scale,
                _ => ShapeOverlap.Boxes(Vector3.Transform(offset, turnA), turnA * placed, sizeA * 0.5f * scale, at, turnB, sizeB * 0.5f * scale),
            };

            // Jitter's box takes full sizes where ShapeOverlap takes half sizes. For the box
            // placed off centre, the offset and its turn are local to the body, so the direct test
            // must apply turnA to both to describe the same box.
            RigidBodyShape shapeA = pair switch
            {
                "sphere with sphere" => new SphereShape(sizeA.X * 0.5f),
                "box placed off its body's centre with box" => new TransformedShape(new BoxShape(sizeA), offset, JMatrix.CreateFromQuaternion(placed)),
                _ => new BoxShape(sizeA),
            };
            RigidBodyShape shapeB = pair is "box with sphere" or "sphere with sphere" ? new SphereShape(sizeB.X * 0.5f) : new BoxShape(sizeB);

            var ours = Ours(1f);
            if (Ours(0.99f) != Ours(1.01f))
            {
                boundary++;
                continue;
            }

            var jitter = NarrowPhase.Overlap(shapeA, shapeB, (JQuaternion)turnA, (JQuaternion)turnB, JVector.Zero, (JVector)at);
            Assert.True(jitter == ours, $"pair {n}: Jitter says {jitter}, the direct test {ours} (sizes {sizeA} and {sizeB}, apart {at}, turns {turnA} and {turnB})");
            if (ours)
            {
                overlapping++;
            }
            else
            {
                apart++;
            }
        }

        // Agreement alone would prove little if nearly all pairs fell on one side, so both
        // outcomes must occur more than 500 times.
        Assert.True(overlapping > 500 && apart > 500, $"{overlapping} overlapping and {apart} apart: the draw does not test both sides");
        Assert.True(boundary < 100, $"{boundary} pairs on the boundary");
    }

    /// <summary>
    /// Each side lies between 0.2 and just under 3, so no shape is flat or empty.
    /// </summary>
    private static Vector3 RandomSize(Random random) =>
        new(0.2f + (2.8f * random.NextSingle()), 0.2f + (2.8f * random.NextSingle()), 0.2f + (2.8f * random.NextSingle()));

    /// <summary>
    /// Maps a draw from 0 to 1 onto -2 to 2, so 0.5 gives 0.
    /// </summary>
    private static float Spread(Random random) => (random.NextSingle() * 4f) - 2f;

    private static Quaternion RandomTurn(Random random) =>
        Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
}
