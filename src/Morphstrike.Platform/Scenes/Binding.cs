/*
 * Ties an authored event to a method on a component, found by name through reflection. The
 * authored fields choose the target, the operation and the argument kind; Validate reports whether
 * they match a bindable method, and Invoke makes the call. Both go through Resolve, which uses
 * Accepts to test parameter types, and Invoke then has Convert fit the value to the parameter it
 * found. Invoke keeps the method it resolved, so the target's type, the operation and the argument
 * kind need to be settled before the first call.
 */
using System.Globalization;
using System.Reflection;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// One authored call: an operation by name on a target component, with no argument, a fixed
/// argument or the raising control's own value. Only operations marked <see cref="BindableAttribute"/>
/// can be named.
/// </summary>
public sealed class Binding
{
    /// <summary>
    /// Filled by the first Invoke that resolves; CloneWith leaves it out, so a copy looks up its
    /// own method.
    /// </summary>
    private MethodInfo? _method;
    private object?[]? _args;

    public Component? target;
    public string operation = "";
    /// <summary>
    /// Selects which of the value fields below is read; the others are ignored.
    /// </summary>
    public BindingArgument argument;
    public string text = "";
    public float number;
    public SceneObject? obj;

    /// <summary>
    /// The argument kind stays None, so only an overload without parameters matches. Nothing is
    /// checked here; a wrong name shows up in Validate or Invoke.
    /// </summary>
    public static Binding To(Component target, string operation) => new() { target = target, operation = operation };

    public static Binding To(Component target, string operation, string text) =>
        new() { target = target, operation = operation, argument = BindingArgument.Text, text = text };

    public static Binding To(Component target, string operation, float number) =>
        new() { target = target, operation = operation, argument = BindingArgument.Number, number = number };

    public static Binding To(Component target, string operation, SceneObject obj) =>
        new() { target = target, operation = operation, argument = BindingArgument.Object, obj = obj };

    public static Binding WithControlValue(Component target, string operation) =>
        new() { target = target, operation = operation, argument = BindingArgument.ControlValue };

    /// <summary>Checks that the target has a bindable operation of that name taking this argument; returns the problem or null.</summary>
    public string? Validate()
    {
        if (target is null)
        {
            return $"binding to '{operation}' has no target";
        }

        return Resolve(target.GetType()) is null
            ? $"{target.GetType().Name} has no bindable operation '{operation}' taking {Describe(argument)}"
            : null;
    }

    /// <summary>Calls the operation. A target whose object was removed is skipped silently.</summary>
    public void Invoke(object? controlValue, ILog? log)
    {
        // A target with no SceneObject is still called, because the pattern matches only a
        // non-null, removed object.
        if (target is null || target.SceneObject is { IsRemoved: true })
        {
            return;
        }

        _method ??= Resolve(target.GetType());
        // A failed lookup is not remembered, so each further Invoke searches and logs again.
        if (_method is null)
        {
            log?.Error(Validate() ?? $"binding to '{operation}' cannot be called");
            return;
        }

        var parameters = _method.GetParameters();
        object?[]? args = null;
        if (parameters.Length == 1)
        {
            // Read afresh on every call, so a changed text, number or obj takes effect even after
            // the method is cached.
            var value = argument switch
            {
                BindingArgument.Text => text,
                BindingArgument.Number => (object)number,
                BindingArgument.Object => obj,
                BindingArgument.ControlValue => controlValue,
                _ => null,
            };
            _args ??= new object?[1];
            _args[0] = Convert(value, parameters[0].ParameterType);
            args = _args;
        }

        // Reflection wraps what the operation throws, so the inner exception is logged and the
        // caller carries on.
        try
        {
            _method.Invoke(target, args);
        }
        catch (TargetInvocationException e)
        {
            log?.Error($"{target.GetType().Name}.{operation} failed: {e.InnerException}");
        }
    }

    /// <summary>A copy whose references are mapped through <paramref name="remap"/> (used when instantiating).</summary>
    public Binding CloneWith(Func<object?, object?> remap) => new()
    {
        target = (Component?)remap(target),
        operation = operation,
        argument = argument,
        text = text,
        number = number,
        obj = (SceneObject?)remap(obj),
    };

    private MethodInfo? Resolve(Type type)
    {
        if (!ComponentTypeInfo.Of(type).Bindable.TryGetValue(operation, out var candidates))
        {
            return null;
        }

        // The first matching candidate wins: with a Number argument, overloads taking float and
        // int are decided by their order in the list.
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (argument == BindingArgument.None && ps.Length == 0)
            {
                return m;
            }

            if (ps.Length == 1 && Accepts(ps[0].ParameterType))
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>
    /// Types must match exactly. A control's value is unknown at this point, so its likely types
    /// are all accepted and Convert adapts the value at call time.
    /// </summary>
    private bool Accepts(Type p) => argument switch
    {
        BindingArgument.Text => p == typeof(string),
        BindingArgument.Number => p == typeof(float) || p == typeof(int) || p == typeof(double),
        BindingArgument.Object => p == typeof(SceneObject),
        BindingArgument.ControlValue => p == typeof(float) || p == typeof(bool) || p == typeof(string) || p == typeof(int),
        _ => false,
    };

    private static object? Convert(object? value, Type to)
    {
        if (value is null || to.IsInstanceOfType(value))
        {
            return value;
        }

        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. The invariant
        // culture makes a text such as "1.5" parse alike on every machine.
        return to == typeof(int) && value is float f ? (int)MathF.Round(f) : System.Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
    }

    private static string Describe(BindingArgument a) => a switch
    {
        BindingArgument.None => "no argument",
        BindingArgument.Text => "a text",
        BindingArgument.Number => "a number",
        BindingArgument.Object => "an object",
        _ => "the control's value",
    };
}
