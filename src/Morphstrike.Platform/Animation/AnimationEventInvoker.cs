using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// Calls an animation event's operation on every component of the animated object that has a
/// <c>[Bindable]</c> operation of that name, disabled components included (a footstep handler does
/// not care whether its component is switched off). An event with a text or number argument prefers
/// an overload taking it and falls back to the one without. Clips are data, possibly from a pack,
/// so the allowlist keeps them from calling anything a developer did not mark.
/// </summary>
internal static class AnimationEventInvoker
{
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument), Action<Component, AnimationEvent>?> Cache = new();

    /// <summary>Returns how many components received the event; problems inside a receiver are logged.</summary>
    public static int Invoke(SceneObject obj, AnimationEvent e, ILog log)
    {
        var received = 0;
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            var call = Cache.GetOrAdd((c.GetType(), e.function ?? "", e.argument), static key => Compile(key.Item1, key.Item2, key.Item3));
            if (call is null)
            {
                continue;
            }

            received++;
            try
            {
                call(c, e);
            }
            catch (Exception ex)
            {
                log.Error($"animation event '{e.function}' on {c.GetType().Name} of '{obj.Name}' failed: {ex}");
            }
        }

        return received;
    }

    /// <summary>Explains why nothing received an event, naming an unmarked operation if there is one.</summary>
    public static string DescribeMissing(SceneObject obj, string function)
    {
        foreach (var c in obj.Components)
        {
            if (ComponentTypeInfo.Of(c.GetType()).FindOwnOperation(function) is not null)
            {
                return $"{c.GetType().Name}.{function} exists but is not marked [Bindable]";
            }
        }

        return "no component has a [Bindable] operation of that name";
    }

    private static Action<Component, AnimationEvent>? Compile(Type type, string name, AnimationEventArgument argument)
    {
        if (!ComponentTypeInfo.Of(type).Bindable.TryGetValue(name, out var overloads))
        {
            return null;
        }

        MethodInfo? Find(Type? parameter)
        {
            foreach (var m in overloads)
            {
                var ps = m.GetParameters();
                if (parameter is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter)
                {
                    return m;
                }
            }

            return null;
        }

        var c = Expression.Parameter(typeof(Component), "c");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        Expression? arg = null;
        var method = argument switch
        {
            AnimationEventArgument.Text => Find(typeof(string)),
            AnimationEventArgument.Number => Find(typeof(float)) ?? Find(typeof(int)),
            _ => null,
        };
        if (method is not null)
        {
            var field = argument == AnimationEventArgument.Text
                ? Expression.Field(e, nameof(AnimationEvent.text))
                : (Expression)Expression.Field(e, nameof(AnimationEvent.number));
            arg = Expression.Convert(field, method.GetParameters()[0].ParameterType);
        }
        else
        {
            method = Find(null);
        }

        if (method is null)
        {
            return null;
        }

        var target = Expression.Convert(c, method.DeclaringType!);
        Expression body = arg is null ? Expression.Call(target, method) : Expression.Call(target, method, arg);
        return Expression.Lambda<Action<Component, AnimationEvent>>(body, c, e).Compile();
    }
}
