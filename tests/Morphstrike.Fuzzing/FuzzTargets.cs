/*
 * Lists the fuzz targets once, as shared instances, and finds one by its name.
 */
using Morphstrike.Fuzzing.Targets;

namespace Morphstrike.Fuzzing;

/// <summary>Every target of the harness, in the order runs go through them.</summary>
public static class FuzzTargets
{
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        SceneDocumentTarget.Create(),
        PackArchiveTarget.Create(),
        ProgressStoreTarget.Create(),
        SettingsTarget.Create(),
        InputScriptTarget.Create(),
        CatalogueTarget.Create(),
        CommandLineTarget.Create(),
    ];

    /// <summary>
    /// The match is exact, including case; an unknown name throws with the valid names listed, so a
    /// mistyped one can be corrected from the message.
    /// </summary>
    public static FuzzTarget Named(string name) =>
        All.FirstOrDefault(t => t.Name == name) ?? throw new ArgumentException($"no fuzz target '{name}'; the targets are {string.Join(", ", All.Select(t => t.Name))}");
}
