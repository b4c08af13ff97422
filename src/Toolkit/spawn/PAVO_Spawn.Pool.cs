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

    private static readonly Dictionary<(Type, string), MethodInfo?> Receivers = new();

    /// <summary>
    /// Runs the public method of that name without arguments on every behaviour of
    /// <paramref name="target"/> that has one; an object without a receiver is no error.
    /// </summary>
    internal static void SendNamedMessage(GameObject target, string message)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour)
                continue;
            var method = Receiver(behaviour.GetType(), message);
            if (method is null)
                continue;
            try
            {
                method.Invoke(behaviour, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException);
            }
        }
    }

    private static MethodInfo? Receiver(Type type, string message)
    {
        lock (Receivers)
        {
            if (!Receivers.TryGetValue((type, message), out var method))
            {
                method = type.GetMethod(message, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                Receivers[(type, message)] = method;
            }
            return method;
        }
    }
}
