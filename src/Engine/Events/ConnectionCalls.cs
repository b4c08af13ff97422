using System.Reflection;

namespace Pavo.Engine;

/// <summary>A resolved connection of an event without an argument, or one that ignores the event's argument.</summary>
internal abstract class ConnectionCall
{
    public abstract void Call();
}

/// <summary>A resolved connection that passes on the event's argument.</summary>
internal abstract class ConnectionCall<T>
{
    public abstract void Call(T argument);
}

/// <summary>
/// Makes the call of a resolved connection: a delegate bound to the receiver, with the fixed
/// argument held in its own type, so that a call neither looks anything up nor allocates.
/// </summary>
internal static class ConnectionCalls
{
    /// <summary>A <see cref="ConnectionCall"/>, a <see cref="ConnectionCall{T}"/> or, for an argument that must be boxed, the method itself.</summary>
    public static object Make(object receiver, MethodInfo method, ConnectionArgument argument, Type? eventArgument)
    {
        var ps = method.GetParameters();
        // A method's result is dropped; the delegate still calls it directly.
        var result = method.ReturnType == typeof(void) ? null : method.ReturnType;
        if (ps.Length == 0)
        {
            return result is null
                ? new NoArgument((Action)method.CreateDelegate(typeof(Action), receiver))
                : Create(typeof(NoArgumentWithResult<>), [result], method.CreateDelegate(typeof(Func<>).MakeGenericType(result), receiver));
        }
        var parameter = ps[0].ParameterType;
        var call = result is null
            ? method.CreateDelegate(typeof(Action<>).MakeGenericType(parameter), receiver)
            : method.CreateDelegate(typeof(Func<,>).MakeGenericType(parameter, result), receiver);
        if (argument.Kind != ArgumentKind.None)
        {
            object? value = argument.Value;
            if (parameter == typeof(float) && value is int i)
                value = (float)i;
            return result is null
                ? Create(typeof(Fixed<>), [parameter], call, value)
                : Create(typeof(FixedWithResult<,>), [parameter, result], call, value);
        }
        // The event's own argument (the method was found for it, so the event has one).
        var from = eventArgument!;
        if (from == typeof(int) && parameter == typeof(float))
        {
            return result is null
                ? new IntAsFloat((Action<float>)call)
                : Create(typeof(IntAsFloatWithResult<>), [result], call);
        }
        // The same type, or a base type of a reference type (delegates are contravariant).
        if (from == parameter || !from.IsValueType)
        {
            return result is null
                ? Create(typeof(Passed<>), [from], call)
                : Create(typeof(PassedWithResult<,>), [from, result], call);
        }
        return method;
    }

    private static object Create(Type generic, Type[] arguments, params object?[] values) =>
        Activator.CreateInstance(generic.MakeGenericType(arguments), values)!;

    private sealed class NoArgument(Action call) : ConnectionCall
    {
        public override void Call() => call();
    }

    private sealed class NoArgumentWithResult<TResult>(Func<TResult> call) : ConnectionCall
    {
        public override void Call() => call();
    }

    private sealed class Fixed<TParameter>(Action<TParameter> call, TParameter value) : ConnectionCall
    {
        public override void Call() => call(value);
    }

    private sealed class FixedWithResult<TParameter, TResult>(Func<TParameter, TResult> call, TParameter value) : ConnectionCall
    {
        public override void Call() => call(value);
    }

    private sealed class Passed<T>(Action<T> call) : ConnectionCall<T>
    {
        public override void Call(T argument) => call(argument);
    }

    private sealed class PassedWithResult<T, TResult>(Func<T, TResult> call) : ConnectionCall<T>
    {
        public override void Call(T argument) => call(argument);
    }

    private sealed class IntAsFloat(Action<float> call) : ConnectionCall<int>
    {
        public override void Call(int argument) => call(argument);
    }

    private sealed class IntAsFloatWithResult<TResult>(Func<float, TResult> call) : ConnectionCall<int>
    {
        public override void Call(int argument) => call(argument);
    }
}
