using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Base of everything the engine owns: game objects, components and data assets.
/// A destroyed object compares equal to null and converts to false, so code that keeps a
/// reference can test it with <c>x == null</c> or <c>if (x)</c>. (The <c>?.</c> and <c>??</c>
/// operators bypass this and see only real nulls.)
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    internal bool _destroyed;

    public int InstanceId { get; } = Interlocked.Increment(ref _nextId);

    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a._destroyed;
        bool bMissing = b is null || b._destroyed;
        if (aMissing || bMissing)
            return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>
    /// Destroys a game object (with its children) or a component at the end of this frame,
    /// or after <paramref name="delay"/> seconds of game time.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj)
            return;
        World.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running the disable and destroy callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj)
            return;
        World.Current.DestroyNow(obj);
    }

    /// <summary>
    /// A deep copy of <paramref name="original"/>'s object tree. References inside the tree
    /// point to the copies; references outside it are kept. The copy's creation callbacks
    /// run inside this call when it lands in a loaded scene.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : EngineObject
        => Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject
        => Cloner.Instantiate(original, parent, position, rotation, true);
}
