/*
 * Keeps what physics reports to one object so that a test can check it afterwards. Triggers and
 * contacts go into Events as text; contacts also go into Contacts with their details, and then to
 * an optional handler.
 */
using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Physics;

/// <summary>Writes every report it gets as "enter Other", "stay Other", "exit Other", "contact Other", tagged with the step.</summary>
internal sealed class ReportRecorder : Component
{
    public readonly List<string> Events = new();

    public readonly List<(string Other, Vector3 Point, Vector3 Normal, int Points, string OwnCollider)> Contacts = new();

    public Action<Collision>? OnContactHandler;

    /// <summary>
    /// The step comes last in each entry, so "contact Ground" matches at any step; it would also
    /// match an object named "Ground2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEntered(Collider other) => Events.Add($"enter {other.SceneObject.Name} @{Runtime!.Clock.StepCount}");

    protected internal override void OnTriggerStaying(Collider other) => Events.Add($"stay {other.SceneObject.Name} @{Runtime!.Clock.StepCount}");

    protected internal override void OnTriggerExited(Collider other) => Events.Add($"exit {other.SceneObject.Name} @{Runtime!.Clock.StepCount}");

    protected internal override void OnContact(Collision collision)
    {
        Events.Add($"contact {collision.Other.Name} @{Runtime!.Clock.StepCount}");
        // Recorded before the handler runs, so a handler that removes the object loses nothing.
        // Names are stored as text and stay readable afterwards.
        Contacts.Add((collision.Other.Name, collision.Point, collision.Normal, collision.ContactCount, collision.Collider!.SceneObject.Name));
        OnContactHandler?.Invoke(collision);
    }
}
