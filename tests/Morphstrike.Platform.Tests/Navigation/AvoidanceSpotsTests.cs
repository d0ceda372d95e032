using System.Numerics;
using Morphstrike.Platform.Navigation;

namespace Morphstrike.Platform.Tests.Navigation;

/// <summary>
/// Avoidance reads where the other agents stand from the navigation phase's own list, filled as the
/// phase begins and after each agent's step. Walked side by side with a twin that reads every other
/// agent's transform instead, each crowd below goes exactly the same way, bit for bit, frame by frame:
/// agents that walked earlier in the frame, agents placed by code, agents joining and leaving.
/// </summary>
public sealed class AvoidanceSpotsTests
{
    // A ring of four corridors, 20 × 10, two metres wide, with a spur east of point 1.
    private static readonly Vector3[] Ring =
    {
        new(0f, 0f, 0f), new(20f, 0f, 0f), new(20f, 0f, 10f), new(0f, 0f, 10f), new(30f, 0f, 0f),
    };

    private static readonly (int, int)[] RingLinks = { (0, 1), (1, 2), (2, 3), (3, 0), (1, 4) };

    public static TheoryData<string> Crowds => new() { "head on", "overtaking", "ring crowd", "placed by code", "joining and leaving" };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Each_crowd_walks_as_it_does_reading_every_transform(string crowd)
    {
        var spots = new Crowd(crowd, readsSpots: true);
        var transforms = new Crowd(crowd, readsSpots: false);
        var sidestepped = false;
        for (var frame = 0; frame < 600; frame++)
        {
            spots.Step(frame);
            transforms.Step(frame);
            var a = spots.Positions();
            var b = transforms.Positions();
            Assert.True(a.SequenceEqual(b), $"{crowd}, frame {frame}: {string.Join(" ", a)} against {string.Join(" ", b)}");
            sidestepped |= spots.OffLine();
        }

        Assert.True(sidestepped, $"{crowd}: nobody ever stepped aside, so the crowd proved nothing about avoidance");
    }

    private sealed class Crowd
    {
        private readonly NavigationFixture _f = new();
        private readonly List<NavigationAgent> _agents = new();
        private readonly string _kind;

        public Crowd(string kind, bool readsSpots)
        {
            _kind = kind;
            _f.Navigation.ReadsSpots = readsSpots;
            switch (kind)
            {
                case "head on":
                    _f.Corridor(20f);
                    Walk(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 19f), 1.2f);
                    Walk(new Vector3(0.1f, 0f, 19f), new Vector3(0f, 0f, 1f), 1f);
                    break;
                case "overtaking":
                    _f.Corridor(30f);
                    Walk(new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 29f), 0.5f);
                    Walk(new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0f, 29f), 1.5f);
                    break;
                default:
                    _f.Network(Ring, RingLinks);
                    for (var i = 0; i < 8; i++)
                    {
                        var start = new Vector3(2.5f * i, 0f, 0f);
                        Walk(start, i % 2 == 0 ? new Vector3(0f, 0f, 10f) : new Vector3(30f, 0f, 0f), 0.8f + (0.1f * i));
                    }

                    break;
            }
        }

        public void Step(int frame)
        {
            if (_kind == "placed by code" && frame % 90 == 45)
            {
                // Code puts one walker somewhere else before the navigation phase of the frame.
                var agent = _agents[frame / 90 % _agents.Count];
                agent.Transform.Position = new Vector3(5f + (frame % 7), 0f, 0f);
            }

            if (_kind == "joining and leaving")
            {
                if (frame == 100)
                {
                    Walk(new Vector3(20f, 0f, 5f), new Vector3(0f, 0f, 0f), 1f);
                }

                if (frame == 200)
                {
                    _agents[2].Enabled = false;
                }

                if (frame == 300)
                {
                    _agents[2].Enabled = true;
                }
            }

            _f.Step();
        }

        public List<Vector3> Positions() => _agents.Select(a => a.Transform.Position).ToList();

        /// <summary>Whether anyone stands off the middle of the corridor it walks.</summary>
        public bool OffLine() => _kind is "head on" or "overtaking"
            ? _agents.Any(a => MathF.Abs(a.Transform.Position.X) > 0.05f)
            : _agents.Any(a => MathF.Abs(a.Transform.Position.Z) is > 0.05f and < 9.95f && MathF.Abs(a.Transform.Position.X) is > 0.05f and < 19.95f);

        private void Walk(Vector3 from, Vector3 to, float speed)
        {
            var agent = _f.Agent("Walker " + _agents.Count, from, speed);
            agent.SetDestination(to);
            _agents.Add(agent);
        }
    }
}
