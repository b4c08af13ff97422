using System.Collections.Concurrent;
using System.Reflection;

namespace Pavo.Engine;

/// <summary>
/// A designer's connection from an event to a method: the target object, optionally the
/// component on it by class name, the method (or a property to set) and an optional fixed
/// argument. It is resolved to its receiver and a delegate straight to the method when the
/// content that holds it is read or copied (else at its first raise); raises call that
/// delegate and look nothing up. When the receiver is destroyed the connection drops out and
/// lets go of it.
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

    // The resolved row: what it was resolved from (a change of the public fields resolves it
    // again), the object whose destruction drops it, and the call.
    private EngineObject? _boundTarget;
    private string? _boundComponent;
    private string? _boundMethod;
    private ConnectionArgument _boundArgument;
    private EngineObject? _receiver;
    private object? _call;
    private bool _dropped;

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

    /// <summary>The receiver was destroyed after the connection resolved: it is never called again.</summary>
    public bool IsDropped => _dropped && IsBoundToFields;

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

    /// <summary>Calls the method of a connection of an event without an argument. Returns false (and says why) when it does not resolve.</summary>
    public bool Invoke(out string? problem)
    {
        if (!Ready(null, out problem))
            return false;
        ((ConnectionCall)_call!).Call();
        return true;
    }

    /// <summary>Calls the method of a connection of an event with an argument. Returns false (and says why) when it does not resolve.</summary>
    public bool Invoke<T>(T argument, out string? problem)
    {
        if (!Ready(typeof(T), out problem))
            return false;
        switch (_call)
        {
            case ConnectionCall<T> withArgument:
                withArgument.Call(argument);
                break;
            case ConnectionCall plain:
                plain.Call();
                break;
            case MethodInfo method:
                // A parameter of a wider type than a value-type argument: boxed, as it must be.
                method.Invoke(_receiver, [argument]);
                break;
        }
        return true;
    }

    /// <summary>
    /// Resolves the row now, if it can, so that its first raise (a gate's first hit, a kill)
    /// allocates nothing; a row that does not resolve yet is tried again, and reported, when raised.
    /// </summary>
    internal void Prepare(Type? eventArgument)
    {
        if (_call is null && !_dropped)
            Resolve(eventArgument, out _);
    }

    private bool IsBoundToFields =>
        ReferenceEquals(_boundTarget, Target) && ReferenceEquals(_boundComponent, Component) && ReferenceEquals(_boundMethod, Method)
        && _boundArgument.Kind == Argument.Kind && ReferenceEquals(_boundArgument.Value, Argument.Value);

    // True when the row is resolved and its receiver lives; resolves it on first use.
    private bool Ready(Type? eventArgument, out string? problem)
    {
        problem = null;
        if (_call is not null && IsBoundToFields)
        {
            if (_receiver)
                return true;
            Drop();
            return false;
        }
        if (_dropped && IsBoundToFields)
            return false;
        _dropped = false;
        return Resolve(eventArgument, out problem);
    }

    private void Drop()
    {
        _dropped = true;
        _receiver = null;
        _call = null;
    }

    private bool Resolve(Type? eventArgument, out string? problem)
    {
        problem = null;
        _call = null;
        var receiver = ResolveReceiver();
        if (receiver is null)
        {
            problem = Target ? $"the object '{Target.Name}' has no component '{Component}'" : "its target is missing";
            return false;
        }
        var method = ResolveMethod(receiver.GetType(), eventArgument);
        if (method is null)
        {
            problem = $"'{receiver.GetType().Name}' has no public method '{Method}' taking {(eventArgument?.Name ?? "no argument")}";
            return false;
        }
        _call = ConnectionCalls.Make(receiver, method, Argument, eventArgument);
        _receiver = (EngineObject)receiver;
        _boundTarget = Target;
        _boundComponent = Component;
        _boundMethod = Method;
        _boundArgument = Argument;
        return true;
    }
}
