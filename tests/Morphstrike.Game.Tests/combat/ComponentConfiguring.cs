/*
 * Runs a setup action on a component and returns that component for further chaining.
 */
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Tests.Combat;

internal static class ComponentConfiguring
{
    public static T Configure<T>(this T component, Action<T> configure)
        where T : Component
    {
        configure(component);
        return component;
    }
}
