using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Mission;

/// <summary>
/// A mission start point: when the player walks in, it stops the player and opens the mission dialog
/// with this point's number and text. It stays active; starting a mission hides every point.
/// </summary>
public abstract class StartMission : Component
{
    public const string PlayerTag = "Player";

    public string missionText = "";

    public int missionNumb;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag(PlayerTag))
        {
            return;
        }

        if (other.SceneObject.GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = true;
        }

        GameManager.instance?.ActiveMissionDailog(missionNumb, missionText);
    }
}
