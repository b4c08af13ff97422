using System.Collections.Concurrent;
using System.Reflection;

namespace Pavo.Engine;

/// <summary>
/// A designer's connection from an event to a method: the target object, optionally the
/// component on it by class name, the method (or a property to set) and an optional fixed
/// argument. Resolved by name when first raised and cached.
/// </summary>
public sealed class EventConnection
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> _methods = new();

    public EngineObject? Target;
    public string Component = "";
    public string Method = "";
    public ConnectionArgument Argument;

    /// <summary>Set once a failure to resolve has been logged, so it is reported once.</summary>
    internal bool Reported;

    public EventConnection()
    {
    }

    public EventConnection(EngineObject? target, string method, ConnectionArgument argument = default, string component = "")
    {
        Target = target;
        Method = method;
        Argument = argument;
        Component = component;
    }

    /// <summary>The object the method runs on: the target, or its named component.</summary>
    public object? ResolveReceiver()
    {
        if (!Target)
            return null;
        if (Component.Length == 0)
            return Target;
        var go = Target as GameObject ?? (Target as Component)?.GameObject;
        if (go is null)
            return null;
        var type = TypeCatalog.FindComponent(Component);
        return type is null ? null : go.GetComponent(type);
    }

    /// <summary>The method this connection calls on a receiver of <paramref name="receiverType"/>, given the event's argument type.</summary>
    public MethodInfo? ResolveMethod(Type receiverType, Type? eventArgument)
    {
        var fixedType = Argument.Kind switch
        {
            ArgumentKind.Bool => typeof(bool),
            ArgumentKind.Int => typeof(int),
            ArgumentKind.Float => typeof(float),
            ArgumentKind.Text => typeof(string),
            ArgumentKind.Object => Argument.Value?.GetType() ?? typeof(EngineObject),
            _ => eventArgument,
        };
        return _methods.GetOrAdd((receiverType, Method, fixedType), static key => FindMethod(key.Item1, key.Item2, key.Item3));
    }

    private static MethodInfo? FindMethod(Type type, string name, Type? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        MethodInfo? none = null, one = null;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name && m.Name != "set_" + name)
                continue;
            var ps = m.GetParameters();
            if (ps.Length == 0)
                none ??= m;
            else if (ps.Length == 1 && argument is not null && ps[0].ParameterType.IsAssignableFrom(argument))
                one ??= m;
            else if (ps.Length == 1 && argument is not null && ps[0].ParameterType == typeof(float) && argument == typeof(int))
                one ??= m;
        }
        return one ?? none;
    }

    /// <summary>Calls the method. Returns false (and says why) when the connection does not resolve.</summary>
    public bool Invoke(object? eventArgument, Type? eventArgumentType, out string? problem)
    {
        problem = null;
        var receiver = ResolveReceiver();
        if (receiver is null)
        {
            problem = Target ? $"the object '{Target.Name}' has no component '{Component}'" : "its target is missing";
            return false;
        }
        var method = ResolveMethod(receiver.GetType(), eventArgumentType);
        if (method is null)
        {
            problem = $"'{receiver.GetType().Name}' has no public method '{Method}' taking {(eventArgumentType?.Name ?? "no argument")}";
            return false;
        }
        var ps = method.GetParameters();
        if (ps.Length == 0)
        {
            method.Invoke(receiver, null);
            return true;
        }
        object? arg = Argument.Kind == ArgumentKind.None ? eventArgument : Argument.Value;
        if (ps[0].ParameterType == typeof(float) && arg is int i)
            arg = (float)i;
        method.Invoke(receiver, [arg]);
        return true;
    }
}
