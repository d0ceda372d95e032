namespace Morphstrike.Fuzzing;

/// <summary>What the game did with one input: took it, or refused it with a message a player or a log reader can act on.</summary>
public readonly record struct Outcome(bool Loaded, string? Refusal)
{
    public static Outcome Load() => new(true, null);

    public static Outcome Refuse(string message) => new(false, message);
}

/// <summary>An input broke the rule: it crashed, hung, wrote outside the data folder or was refused without a message.</summary>
public sealed class FuzzViolation : Exception
{
    public FuzzViolation(string message)
        : base(message)
    {
    }
}
