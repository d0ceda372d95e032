using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content;

/// <summary>
/// Authors a scene in code: objects, their components and field values, templates, and fields that
/// take their value from a setting. What it builds is plain data; the scene document writer turns it
/// into the JSON the game loads.
/// </summary>
public sealed class SceneBuilder
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _templates = new();
    private readonly List<(Component Component, string Field, string Setting)> _settings = new();

    public SceneBuilder(string name) => Name = name;

    public string Name { get; }

    /// <summary>A new object at a local position (and Euler angles), top level or under a parent.</summary>
    public SceneObject Add(string name, Vector3 position = default, SceneObject? parent = null, Vector3 euler = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        if (euler != Vector3.Zero)
        {
            obj.Transform.LocalRotation = Rotation.Euler(euler);
        }

        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            obj.SetParent(parent, keepWorldPose: false);
        }

        return obj;
    }

    /// <summary>
    /// A drawn primitive of one colour with no collider, its scale its size in world units: every
    /// scene's ground, buildings, trims and props.
    /// </summary>
    public SceneObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, SceneObject? parent = null, Vector3 euler = default, bool isStatic = false, bool shadow = true)
    {
        var obj = Add(name, position, parent, euler);
        obj.Transform.LocalScale = scale;
        obj.Add<MeshRenderer>(r =>
        {
            r.shape = shape;
            r.color = color;
            r.castsShadow = shadow;
            r.isStatic = isStatic;
        });
        return obj;
    }

    /// <summary>Puts an object built elsewhere (a figure, a prop) into the scene, top level or under a parent.</summary>
    public SceneObject Adopt(SceneObject obj, Vector3 position, SceneObject? parent = null)
    {
        obj.Transform.LocalPosition = position;
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            obj.SetParent(parent, keepWorldPose: false);
        }

        return obj;
    }

    /// <summary>How many top-level objects the scene has so far.</summary>
    public int RootCount => _roots.Count;

    /// <summary>
    /// Puts the top-level objects added from position <paramref name="from"/> on under <paramref name="parent"/>,
    /// keeping their world poses: a part of the scene built by helpers that add top-level objects
    /// becomes one subtree that can be shown or hidden as a whole.
    /// </summary>
    public void MoveRootsUnder(SceneObject parent, int from)
    {
        if (_roots.IndexOf(parent) is var at && (at < 0 || at >= from))
        {
            throw new ArgumentException("the parent must be a top-level object added before the ones it takes", nameof(parent));
        }

        foreach (var root in _roots.GetRange(from, _roots.Count - from))
        {
            root.SetParent(parent, keepWorldPose: true);
        }

        _roots.RemoveRange(from, _roots.Count - from);
    }

    /// <summary>A template: an object subtree outside the running scene that components spawn copies of.</summary>
    public SceneObject Template(string name)
    {
        var obj = new SceneObject(name);
        _templates.Add(obj);
        return obj;
    }

    /// <summary>Marks a field whose value is read from a setting each time the scene loads.</summary>
    public void FromSetting(Component component, string field, string setting) => _settings.Add((component, field, setting));

    public SceneDefinition Build()
    {
        var scene = new SceneDefinition(Name, _roots.ToArray(), _templates.ToArray());
        foreach (var (component, field, setting) in _settings)
        {
            scene.SettingFields[(component, field)] = setting;
        }

        return scene;
    }
}
