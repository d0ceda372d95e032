using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Services.Traffic;

/// <summary>The cars of a running scene, so that each can keep its gap to the one ahead in its lane.</summary>
public sealed class TrafficSystem
{
    private readonly List<TrafficCar> _cars = new();

    public ReadOnlyItems<TrafficCar> Cars => new(_cars);

    /// <summary>The registered traffic of a runtime, created on first use.</summary>
    public static TrafficSystem Of(Runtime runtime)
    {
        var traffic = runtime.Services.Get<TrafficSystem>();
        if (traffic is null)
        {
            traffic = new TrafficSystem();
            runtime.Services.Register(traffic);
        }

        return traffic;
    }

    internal void Register(TrafficCar car)
    {
        if (!_cars.Contains(car))
        {
            _cars.Add(car);
        }
    }

    internal void Unregister(TrafficCar car) => _cars.Remove(car);
}
