/*
 * Supplies the mission names and dialog texts that LevelMissions.StartPoints reads through For,
 * pairing each entry by index with the site child of the same index.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Content.Levels.Missions;

/// <summary>Each level's missions in mission-number order: a name for the map and the text typed in the mission dialog.</summary>
public static class MissionBriefs
{
    /// <summary>
    /// Order is the contract: entry i describes site i, whose missionNumb is also i, so reordering
    /// entries here without the sites mislabels missions.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string Text)> Velmora = new[]
    {
        ("Checkpoint", "Soldiers have closed the crossing in the middle of town. Break their road block and blow up the barrels before they dig in."),
        ("Harbour sweep", "Armoured trucks are unloading on the piers. Wreck all three vehicles and clear the soldiers guarding them."),
        ("Shark alarm", "Three sharks are circling the west pier. Stay on the boards and hunt them with missiles while they swim close."),
        ("Dragon over the bridge", "A dragon with a bazooka has taken the raised road. Bring it down and finish the two soldiers on the deck."),
        ("Fuel depot", "The warehouses hide a fuel depot. Blow every barrel and stop the two guards before they call for help."),
    };

    /// <summary>
    /// With four entries, a fifth site (i = 4) gets Math.Min(4, 3) = 3 and repeats the red dragon's
    /// brief while its missionNumb stays 4. The list must not be empty, or that index becomes -1.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string Text)> Quorixan = new[]
    {
        ("Rail yard", "Five soldiers are hiding among the containers in the rail yard. Flush them out one stack at a time."),
        ("Convoy", "A convoy is running the harbour road. Stop all three armoured vehicles before they reach the gate."),
        ("Deep water", "Four sharks have come into the harbour basin. Fight from the quays and use your missiles while they surface."),
        ("The red dragon", "The red dragon burns the cranes at dusk. Shoot it out of the sky and deal with its two spotters."),
    };

    /// <summary>
    /// Every variant other than VLM falls through to the Quorixan list, including any value added
    /// to GameVariant later.
    /// </summary>
    public static IReadOnlyList<(string Name, string Text)> For(GameVariant variant) =>
        variant == GameVariant.VLM ? Velmora : Quorixan;
}
