using System.Collections;
using System.Reflection;

namespace Pavo.Toolkit.Spawn;

public partial class PAVO_Spawn
{
    private readonly Dictionary<GameObject, List<GameObject>> _pool = new();

    /// <summary>
    /// Copies of each template made ahead, one a frame from the spawner's start: with the pool on
    /// and a cap on live objects, until the pool and these copies together hold the cap; else,
    /// for a limited number of cycles, as many as those cycles spawn (with the pool on, less what
    /// it holds). They wait detached
    /// and asleep, exactly as a fresh copy is before it is placed; a spawn that would make a copy
    /// (with the pool: that finds no free pool entry) takes one instead, so that the level's
    /// spawns make none. Such a copy is a new object (it is not reused: no event, no message).
    /// </summary>
    private readonly Dictionary<GameObject, Stack<GameObject>> _madeAhead = new();

    /// <summary>Copies of <paramref name="template"/> made ahead and not yet spawned.</summary>
    public int MadeAheadOf(GameObject template) => _madeAhead.TryGetValue(template, out var stack) ? stack.Count : 0;

    // At most this many copies of a template are made ahead: a cap or a count in the thousands
    // makes no more than a level's first spawns.
    private const int MostMadeAhead = 64;

    protected override void Start()
    {
        ReadyWaits();
        EnableState(EnableOnStart);
        if (UseObjectPool)
            ReadyReceivers();
        int ahead = CopiesMadeAhead();
        if (ahead > 0)
        {
            // Room in the read-outs for a cycle's spawns (at the rate an accelerator ends at) and
            // for every object made ahead.
            int perCycle = Math.Max(SpawnRatePerCycle, EnableRateAccelerator ? TargetSpawnRate : 0);
            CurrentSpawnObjects.EnsureCapacity(perCycle);
            CurrentSpawnPoints.EnsureCapacity(perCycle);
            CurrentSpawnAngles.EnsureCapacity(perCycle);
            ActiveObjectsInScene.EnsureCapacity(ahead * SpawnObjectList.Length + perCycle);
            // And where the copies show: under their parent, in the drawing's batches of their renderers.
            if (AsChildTo)
                AsChildTo.Transform.ReserveChildren(AsChildTo.Transform.ChildCount + ahead * SpawnObjectList.Length);
            var drawing = RenderRegistry.Of(GameObject.World);
            foreach (var template in SpawnObjectList)
            {
                if (template)
                    drawing.ReserveRenderers(template!.GetComponentsInChildren<MeshRenderer>(true), ahead);
            }
            StartRoutine(MakeAhead(ahead));
        }
    }

    /// <summary>How many copies of each template are made ahead (see <see cref="_madeAhead"/>); 0 for none.</summary>
    private int CopiesMadeAhead()
    {
        if (SpawnObjectList is not { Length: > 0 })
            return 0;
        if (UseObjectPool && LimitActiveObjectsInScene && MaxNumberInScene > 0)
            return Math.Min(MaxNumberInScene, MostMadeAhead);
        if (RepeatSystem != CyclesType.LimittedCycles || NumberOfCycles <= 0)
            return 0;
        long perCycle = Math.Max(SpawnRatePerCycle, EnableRateAccelerator ? TargetSpawnRate : 0);
        return (int)Math.Min(perCycle * NumberOfCycles, MostMadeAhead);
    }

    protected override void OnDestroy()
    {
        foreach (var stack in _madeAhead.Values)
        {
            foreach (var copy in stack)
                DestroyImmediate(copy);
            stack.Clear();
        }
    }

    private IEnumerator MakeAhead(int wanted)
    {
        bool pooled = UseObjectPool;
        foreach (var template in SpawnObjectList)
        {
            if (!template)
                continue;
            if (!_madeAhead.TryGetValue(template!, out var stack))
            {
                stack = new Stack<GameObject>(wanted);
                _madeAhead[template!] = stack;
            }
            // With the pool, what it holds counts; without, what has been spawned so far.
            while (UseObjectPool == pooled && stack.Count + (pooled ? PooledFrom(template!)?.Count ?? 0 : TotalSpawnedObjects) < wanted)
            {
                stack.Push(AsleepCopies.Make(template!));
                yield return null;
            }
        }
    }

    // A copy made ahead, placed and woken as Instantiate places and wakes a new one; null when none waits.
    private GameObject? TakeMadeAhead(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!_madeAhead.TryGetValue(template, out var stack))
            return null;
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            if (copy)
                return AsleepCopies.Place(copy, position, rotation, parent);
        }
        return null;
    }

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
            return TakeMadeAhead(template, position, rotation, parent) ?? Instantiate(template, position, rotation, parent);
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
        var made = TakeMadeAhead(template, position, rotation, parent) ?? Instantiate(template, position, rotation, parent);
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

    // The receivers of the message on the templates' behaviours, found as the spawner starts
    // rather than at the first reuse in the middle of a level.
    private void ReadyReceivers()
    {
        if (string.IsNullOrEmpty(ReusedFromPoolMessage) || SpawnObjectList is null)
            return;
        _receivers.Clear();
        _receiversOf = ReusedFromPoolMessage;
        foreach (var template in SpawnObjectList)
        {
            if (!template)
                continue;
            foreach (var component in template!.Components)
            {
                if (component is Behaviour behaviour && !_receivers.ContainsKey(behaviour.GetType()))
                    _receivers[behaviour.GetType()] = Receiver(behaviour.GetType(), ReusedFromPoolMessage);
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
