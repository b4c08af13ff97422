using System.Reflection;

namespace Pavo.Toolkit.Spawn;

public partial class PAVO_Spawn
{
    private readonly Dictionary<GameObject, List<GameObject>> _pool = new();

    /// <summary>The objects made from <paramref name="template"/> that the pool holds (live or waiting), or null.</summary>
    public IReadOnlyList<GameObject>? PooledFrom(GameObject template) => _pool.TryGetValue(template, out var list) ? list : null;

    /// <summary>
    /// A copy of <paramref name="template"/> at the point: with the pool on, the first copy of it
    /// that was deactivated comes back; otherwise (or when none is free) a new copy is made.
    /// </summary>
    private GameObject SpawnFromPoolOrInstantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, out bool reusedFromPool)
    {
        reusedFromPool = false;
        if (!UseObjectPool)
            return Instantiate(template, position, rotation, parent);
        if (!_pool.TryGetValue(template, out var list))
        {
            list = new List<GameObject>(32);
            _pool[template] = list;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var pooled = list[i];
            if (!pooled)
            {
                list.RemoveAt(i--);
                continue;
            }
            if (pooled.ActiveInHierarchy)
                continue;
            reusedFromPool = true;
            pooled.Transform.SetParent(parent, worldPositionStays: false);
            pooled.Transform.SetPositionAndRotation(position, rotation);
            pooled.SetActive(true);
            return pooled;
        }
        var made = Instantiate(template, position, rotation, parent);
        list.Add(made);
        return made;
    }

    /// <summary>Raises <see cref="OnReusedFromPool"/> and sends <see cref="ReusedFromPoolMessage"/> to the reused object's behaviours.</summary>
    private void FireReusedFromPoolEventAndMessage(GameObject reusedObject)
    {
        OnReusedFromPool.Invoke(reusedObject);
        if (!string.IsNullOrEmpty(ReusedFromPoolMessage) && reusedObject)
            SendNamedMessage(reusedObject, ReusedFromPoolMessage);
    }

    // Receivers of the current message by behaviour type, found once per type (null: none).
    private readonly Dictionary<Type, Action<Behaviour>?> _receivers = new();
    private string? _receiversOf;

    /// <summary>
    /// Runs the public method named <paramref name="message"/> without arguments on every
    /// behaviour of <paramref name="target"/> that has one; an object without a receiver is no error.
    /// </summary>
    internal void SendNamedMessage(GameObject target, string message)
    {
        if (!string.Equals(message, _receiversOf, StringComparison.Ordinal))
        {
            _receivers.Clear();
            _receiversOf = message;
        }
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour)
                continue;
            var type = behaviour.GetType();
            if (!_receivers.TryGetValue(type, out var receiver))
            {
                receiver = Receiver(type, message);
                _receivers[type] = receiver;
            }
            if (receiver is null)
                continue;
            try
            {
                receiver(behaviour);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>A call of <paramref name="type"/>'s public method <paramref name="message"/>(), as a delegate when it returns nothing.</summary>
    private static Action<Behaviour>? Receiver(Type type, string message)
    {
        var method = type.GetMethod(message, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (method is null)
            return null;
        if (method.ReturnType != typeof(void) || method.ContainsGenericParameters)
            return b => method.Invoke(b, null);
        return (Action<Behaviour>)typeof(PAVO_Spawn).GetMethod(nameof(Typed), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(method.DeclaringType!.IsAssignableFrom(type) ? type : method.DeclaringType!)
            .Invoke(null, [method])!;
    }

    private static Action<Behaviour> Typed<T>(MethodInfo method) where T : Behaviour
    {
        var call = (Action<T>)method.CreateDelegate(typeof(Action<T>));
        return b => call((T)b);
    }
}
