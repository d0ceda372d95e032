using System.Numerics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Tests.UI;

/// <summary>A headless runtime with the interface installed and helpers to place elements on a 1280×720 canvas.</summary>
internal sealed class UITestScene
{
    public UITestScene(int sortOrder = 0)
    {
        Sim = new Simulation(60);
        Ui = UISystem.Install(Sim.Runtime);
        Canvas = Sim.Runtime.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>().sortOrder = sortOrder;
    }

    public Simulation Sim { get; }

    public Runtime Rt => Sim.Runtime;

    public UISystem Ui { get; }

    public VirtualInput Input => Ui.Input;

    public SceneObject Canvas { get; }

    /// <summary>An element with a top-left anchored rectangle at (x, y) of size (w, h) in reference units.</summary>
    public SceneObject Element(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = Rt.CreateObject(name, parent ?? Canvas);
        obj.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return obj;
    }

    public Button Button(string name, float x, float y, float w = 100, float h = 100, SceneObject? parent = null)
    {
        var obj = Element(name, x, y, w, h, parent);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    public void Click(Vector2 at)
    {
        Ui.PointerDown(0, at);
        Sim.Step();
        Ui.PointerUp(0, at);
        Sim.Step();
    }
}
