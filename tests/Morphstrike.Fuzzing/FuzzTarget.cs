using CsCheck;

namespace Morphstrike.Fuzzing;

/// <summary>
/// One way hostile data reaches the game: a generator of inputs and the run of one input against the
/// game's own code. The run returns what the game did; anything it throws is a crash.
/// </summary>
public abstract class FuzzTarget
{
    public abstract string Name { get; }

    /// <summary>Makes the next input from the random source; the same source state gives the same input.</summary>
    public abstract FuzzInput Next(PCG random);

    /// <summary>The input a fixture file holds, as <see cref="FuzzInput.Fixture"/> wrote it down.</summary>
    public abstract FuzzInput FromFixture(byte[] fixture);

    /// <summary>Builds a target from a generator, a run, and how an input is written down as a fixture and read back.</summary>
    public static FuzzTarget Create<T>(string name, Gen<T> gen, Func<T, Sandbox, Outcome> run, Func<T, byte[]> toFixture, Func<byte[], T> fromFixture) =>
        new Typed<T>(name, gen, run, toFixture, fromFixture);

    private sealed class Typed<T>(string name, Gen<T> gen, Func<T, Sandbox, Outcome> run, Func<T, byte[]> toFixture, Func<byte[], T> fromFixture) : FuzzTarget
    {
        public override string Name => name;

        public override FuzzInput Next(PCG random) => Of(gen.Generate(random, null, out _));

        public override FuzzInput FromFixture(byte[] fixture) => Of(fromFixture(fixture));

        private FuzzInput Of(T value) => new(() => toFixture(value), sandbox => run(value, sandbox));
    }
}

/// <summary>One generated input: how to run it and how to write it down.</summary>
public sealed record FuzzInput(Func<byte[]> Fixture, Func<Sandbox, Outcome> Run);
