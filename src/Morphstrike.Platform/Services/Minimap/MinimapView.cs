using Morphstrike.Platform.Scenes;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Platform.Services.Minimap;

/// <summary>Where the corner map is drawn: an interface element whose rectangle the painter fills with the map.</summary>
public sealed class MinimapView : Component
{
    /// <summary>World units from the centre to the rim.</summary>
    public float range = 80f;
    public Color backgroundColor = new(0.05f, 0.08f, 0.1f, 0.75f);
    public Color borderColor = new(1f, 0.62f, 0.15f);
    public Color playerColor = Color.White;
}
