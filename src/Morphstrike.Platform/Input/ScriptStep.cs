namespace Morphstrike.Platform.Input;

/// <summary>One parsed line of an input script: its verb, its arguments and, when given, the frame it waits for and the object it needs shown.</summary>
public sealed record ScriptStep(int Line, string Verb, IReadOnlyList<string> Args, long AtFrame)
{
    /// <summary>With "ifshown NAME" in front: the step is skipped when no live object of that name is shown.</summary>
    public string? IfShown { get; init; }

    public string Arg(int i) => Args[i];

    public float Number(int i) => float.Parse(Args[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);

    public int Count(int i, int fallback) => i < Args.Count ? int.Parse(Args[i], System.Globalization.CultureInfo.InvariantCulture) : fallback;
}
