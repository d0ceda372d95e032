using Morphstrike.Fuzzing;

namespace Morphstrike.Tests.Fuzzing;

/// <summary>
/// The fuzzing harness's short budget: a fixed seed and a fixed number of inputs per target, so every
/// run tries exactly the same inputs. The long run is bench's "fuzz" (README, Fuzzing). Inputs that once
/// broke the rule are kept as fixture files and replayed here.
/// </summary>
[Collection(Name)]
public sealed class FuzzingTests
{
    /// <summary>Its inputs make whole headless games, whose start clears the class-wide slots, so it runs alone.</summary>
    public const string Name = "Fuzzing";

    public const long Seed = 20261225;

    /// <summary>Inputs per target: the dear targets (a whole headless game per input) get fewer.</summary>
    public static TheoryData<string, int> Budgets => new()
    {
        { "scene-documents", 20 },
        { "pack-archives", 20 },
        { "progress-store", 200 },
        { "settings", 300 },
        { "input-scripts", 15 },
        { "catalogue-texts", 200 },
        { "command-lines", 100 },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Every_input_of_the_fixed_budget_loads_or_is_refused_with_a_message(string target, int count)
    {
        var report = FuzzRunner.Run(FuzzTargets.Named(target), Seed, count);

        Assert.True(report.Findings.Count == 0, string.Join("\n", report.Findings));
        Assert.Equal(count, report.Tried);
        Assert.Equal(count, report.Loaded + report.Refused);
    }

    [Fact]
    public void The_same_seed_and_number_give_the_same_input_for_every_target()
    {
        foreach (var target in FuzzTargets.All)
        {
            for (var index = 0; index < 5; index++)
            {
                var first = target.Next(FuzzRunner.SourceOf(Seed, index)).Fixture();
                var again = target.Next(FuzzRunner.SourceOf(Seed, index)).Fixture();
                Assert.True(first.AsSpan().SequenceEqual(again), $"{target.Name} input {index}");
            }
        }
    }

    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fuzzing", "Fixtures")).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    /// <summary>A fixture's name is its target, two dashes and what it holds.</summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_input_that_once_broke_the_rule_now_loads_or_is_refused_with_a_message(string fixture)
    {
        var target = FuzzTargets.Named(fixture[..fixture.IndexOf("--", StringComparison.Ordinal)]);
        var input = target.FromFixture(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fuzzing", "Fixtures", fixture)));

        var finding = FuzzRunner.RunOne(target.Name, 0, 0, input, FuzzRunner.DefaultHangGuard, out _);

        Assert.Null(finding);
    }
}

[CollectionDefinition(FuzzingTests.Name, DisableParallelization = true)]
public sealed class FuzzingCollection
{
}
