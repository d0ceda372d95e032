using System.Diagnostics;
using System.Globalization;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Bench.Game;

/// <summary>
/// Where the frames of a fight spend their time: a probe on the runtime that charges each engine
/// system's part of a phase and each component's call to its phase and type. Rounds are kept apart,
/// so <see cref="Print"/> gives each part's median over the rounds in milliseconds per frame, and
/// what the parts leave of the whole step (the clock, the probe itself).
/// </summary>
internal sealed class FrameProfile : IFrameProbe
{
    private readonly Dictionary<(FramePhase Phase, object Kind), long> _round = new();
    private readonly List<Dictionary<(FramePhase Phase, object Kind), double>> _rounds = new();
    private readonly List<double> _wholes = new();
    private Dictionary<(FramePhase Phase, object Kind), double>? _first;
    private double _firstWhole;
    private (FramePhase Phase, object Kind) _current;
    private long _since;
    private bool _inside;

    public void Enter(FramePhase phase, object part)
    {
        if (_inside)
        {
            throw new InvalidOperationException($"the runtime entered {Name(part)} in {phase} inside {Name(_current.Kind)}");
        }

        _current = (phase, part is string ? part : part.GetType());
        _inside = true;
        _since = Stopwatch.GetTimestamp();
    }

    public void Leave()
    {
        var spent = Stopwatch.GetTimestamp() - _since;
        if (!_inside)
        {
            throw new InvalidOperationException("the runtime left a part it never entered");
        }

        _inside = false;
        _round[_current] = _round.GetValueOrDefault(_current) + spent;
    }

    /// <summary>Closes a round of <paramref name="frames"/> frames that took <paramref name="whole"/> in all, kept or dropped.</summary>
    public void EndRound(int frames, TimeSpan whole, bool keep)
    {
        var ms = 1000.0 / Stopwatch.Frequency / frames;
        var round = _round.ToDictionary(p => p.Key, p => p.Value * ms);
        _round.Clear();
        if (!keep)
        {
            _first = round;
            _firstWhole = whole.TotalMilliseconds / frames;
            return;
        }

        _rounds.Add(round);
        _wholes.Add(whole.TotalMilliseconds / frames);
    }

    public void Print(TextWriter to, int top)
    {
        var inv = CultureInfo.InvariantCulture;
        var medians = _rounds.SelectMany(r => r.Keys).Distinct()
            .Select(k => (Key: k, Ms: Stats.Median(_rounds.Select(r => r.GetValueOrDefault(k)).ToList())))
            .OrderByDescending(p => p.Ms)
            .ToList();
        var whole = Stats.Median(_wholes);
        var parts = Stats.Median(_rounds.Select(r => r.Values.Sum()).ToList());
        to.WriteLine(string.Format(inv, "  where a frame goes, median ms/frame over {0} rounds: the whole step {1:F4}, its parts {2:F4}, the rest (clock, probe) {3:F4}", _rounds.Count, whole, parts, whole - parts));
        if (_first is not null)
        {
            to.WriteLine(string.Format(inv, "  (the second column: the process's first fight, whole step {0:F4}, its parts {1:F4})", _firstWhole, _first.Values.Sum()));
        }

        foreach (var (key, ms) in medians.Take(top))
        {
            var first = _first is null ? string.Empty : _first.GetValueOrDefault(key).ToString("F4", inv);
            to.WriteLine(string.Format(inv, "    {0,8:F4}  {1,8}  {2,-11} {3}", ms, first, key.Phase, Name(key.Kind)));
        }
    }

    private static string Name(object kind) => kind is Type t ? t.Name : kind.ToString() ?? "?";
}
