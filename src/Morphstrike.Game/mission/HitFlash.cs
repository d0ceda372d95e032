using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Mission;

/// <summary>
/// The HUD's red edge flash when the player is hurt: on the frame the game manager's player health
/// goes down, the edges show at full strength and fade to nothing over <see cref="FadeSeconds"/> of
/// real time (so it fades on a paused or slowed game too). Nothing else lights it: damage to enemies,
/// cars or barrels never touches the player's health. Health going up (a restart) shows nothing.
/// </summary>
public sealed class HitFlash : Component
{
    public const float FadeSeconds = 0.3f;

    /// <summary>Whose player health is watched; the scene's manager when not set.</summary>
    public GameManager? manager;

    /// <summary>Shown while the flash lasts, hidden otherwise.</summary>
    public SceneObject? edges;

    /// <summary>The images of the edges; each is drawn at its own colour's alpha times the flash's strength.</summary>
    public List<Image> layers = new();

    private float[] _alphas = Array.Empty<float>();
    private float _lastHealth;
    private double _hitAt = double.NegativeInfinity;
    private bool _watching;

    /// <summary>How strong the flash is now: 1 on the hurt frame, 0 once it has faded.</summary>
    public float Strength { get; private set; }

    public bool IsShowing => edges is { ActiveSelf: true };

    protected override void OnFirstFrame()
    {
        _alphas = new float[layers.Count];
        for (var i = 0; i < layers.Count; i++)
        {
            _alphas[i] = layers[i] is { } image ? image.color.A : 0f;
        }

        Show(0f);
    }

    /// <summary>After the frame's calls, so a hit from a physics step, a frame call or a timed call all show on their own frame.</summary>
    protected override void OnAfterFrame()
    {
        var watched = manager ?? GameManager.instance;
        if (watched is null || Runtime is not { } runtime)
        {
            _watching = false;
            return;
        }

        var now = runtime.Clock.UnscaledTime;
        var health = watched.playerHealth;
        if (_watching && health < _lastHealth)
        {
            _hitAt = now;
        }

        _lastHealth = health;
        _watching = true;
        var age = (float)(now - _hitAt);
        Show(age < FadeSeconds - 1e-4f ? 1f - (age / FadeSeconds) : 0f);
    }

    private void Show(float strength)
    {
        Strength = strength;
        for (var i = 0; i < layers.Count && i < _alphas.Length; i++)
        {
            if (layers[i] is { } image)
            {
                image.color = image.color with { A = _alphas[i] * strength };
            }
        }

        var show = strength > 0f;
        if (edges is not null && edges.ActiveSelf != show)
        {
            edges.SetActive(show);
        }
    }
}
