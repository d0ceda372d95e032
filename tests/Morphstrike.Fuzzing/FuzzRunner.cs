using System.Diagnostics;
using CsCheck;

namespace Morphstrike.Fuzzing;

/// <summary>What one input did wrong, with what it takes to run it again.</summary>
public sealed record FuzzFinding(string Target, long Seed, int Case, string Kind, string Message, byte[] Fixture)
{
    public override string ToString() => $"{Target} seed {Seed} case {Case}: {Kind}: {Message}";
}

/// <summary>The figures of one run of a target.</summary>
public sealed record FuzzReport(string Target, int Tried, int Loaded, int Refused, IReadOnlyList<FuzzFinding> Findings)
{
    public override string ToString() => $"{Target}: {Tried} inputs, {Loaded} loaded, {Refused} refused, {Findings.Count} findings";
}

/// <summary>
/// Runs a target's inputs one after the other. Input number N of seed S is always the same input, so
/// a finding is repeated with its seed and number alone. An input runs in a fresh sandbox and is held
/// to the rule: it loads, or it is refused with a message; it does not throw, hang past the guard, or
/// write beside the data folder.
/// </summary>
public static class FuzzRunner
{
    /// <summary>How long one input may take before it counts as a hang; far beyond any input's real cost.</summary>
    public static readonly TimeSpan DefaultHangGuard = TimeSpan.FromSeconds(60);

    /// <summary>The random source of one input: the seed and the input's number pick it.</summary>
    public static PCG SourceOf(long seed, int index) => new(1, unchecked(((ulong)seed * 0x9E3779B97F4A7C15UL) + (ulong)index));

    /// <summary>Runs inputs <paramref name="first"/> onwards until <paramref name="count"/> have run or the time is up.</summary>
    public static FuzzReport Run(FuzzTarget target, long seed, int count, TimeSpan? time = null, TimeSpan? hangGuard = null, int first = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        var guard = hangGuard ?? DefaultHangGuard;
        var clock = Stopwatch.StartNew();
        var findings = new List<FuzzFinding>();
        int tried = 0, loaded = 0, refused = 0;
        for (var index = first; index < first + count; index++)
        {
            if (time is { } limit && clock.Elapsed > limit)
            {
                break;
            }

            tried++;
            var input = target.Next(SourceOf(seed, index));
            var finding = RunOne(target.Name, seed, index, input, guard, out var outcome);
            if (finding is not null)
            {
                findings.Add(finding);
                if (finding.Kind == "hang")
                {
                    // The stuck input still holds its thread; what follows would not be a fair run.
                    break;
                }

                continue;
            }

            if (outcome.Loaded)
            {
                loaded++;
            }
            else
            {
                refused++;
            }
        }

        return new FuzzReport(target.Name, tried, loaded, refused, findings);
    }

    /// <summary>Runs one input held to the rule; the finding, or null and what the game did with it.</summary>
    public static FuzzFinding? RunOne(string target, long seed, int index, FuzzInput input, TimeSpan guard, out Outcome outcome)
    {
        outcome = default;
        FuzzFinding Found(string kind, string message) => new(target, seed, index, kind, message, SafeFixture(input));

        var sandbox = new Sandbox();
        try
        {
            var run = Task.Run(() => input.Run(sandbox));
            if (!run.Wait(guard))
            {
                return Found("hang", $"still running after {guard.TotalSeconds} s");
            }

            outcome = run.Result;
            if (!outcome.Loaded && string.IsNullOrWhiteSpace(outcome.Refusal))
            {
                return Found("silent refusal", "refused without a message");
            }

            sandbox.CheckNothingOutside();
            return null;
        }
        catch (AggregateException e) when (e.InnerException is FuzzViolation violation)
        {
            return Found("violation", violation.Message);
        }
        catch (AggregateException e)
        {
            var inner = e.InnerException ?? e;
            return Found("crash", inner.GetType().Name + ": " + inner.Message + "\n" + inner.StackTrace);
        }
        catch (FuzzViolation violation)
        {
            return Found("violation", violation.Message);
        }
        finally
        {
            sandbox.Dispose();
        }
    }

    private static byte[] SafeFixture(FuzzInput input)
    {
        try
        {
            return input.Fixture();
        }
        catch (Exception e)
        {
            return System.Text.Encoding.UTF8.GetBytes("(the input could not be written down: " + e.Message + ")");
        }
    }
}
