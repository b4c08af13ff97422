using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pavo.Engine;

/// <summary>
/// Copies object trees. Each component of the copy is a new instance (so run-time state
/// starts from its initial values) whose designer settings, public fields and fields marked
/// <see cref="SettingAttribute"/>, are copied deeply: lists, arrays, plain records and event
/// connections are new, references to objects inside the copied tree point to the copies,
/// and references outside it (other objects, data assets) stay as they were.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _settings = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _allFields = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
        where T : EngineObject
    {
        var root = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => null,
        };
        if (root is null)
        {
            // A data asset or other engine object: a new instance with its settings copied.
            var copy = (T)Activator.CreateInstance(original.GetType())!;
            var assetMap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [original] = copy };
            new Cloning(assetMap).CopySettings(original, copy);
            copy.Name = original.Name;
            return copy;
        }
        if (root._destroyed)
            throw new ArgumentException($"Cannot copy the destroyed object '{root.Name}'.", nameof(original));

        var world = root.World;
        // The map lives only while the tree is copied; one per thread is reused (a crowd copies
        // its member template a thousand times in a frame), and it is empty again before the
        // copy wakes, where an Awake may copy something else.
        var map = _reusedMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = _reusedComponents ??= new List<(Component, Component)>();
        GameObject copyRoot;
        T result;
        try
        {
            copyRoot = CopyDetached(root, map, components);
            result = original is GameObject ? (T)(object)copyRoot : (T)map[original];
        }
        finally
        {
            map.Clear();
            components.Clear();
        }

        // Place the copy, then let it join the target scene (which wakes it).
        var t = copyRoot.Transform;
        if (parent is not null)
            t.SetParent(parent, worldPositionStays && position is null);
        if (position is not null)
            t.Position = position.Value;
        if (rotation is not null)
            t.Rotation = rotation.Value;
        if (parent is null)
        {
            world.MoveToScene(copyRoot, world.ActiveScene);
        }
        return result;
    }

    [ThreadStatic] private static Dictionary<object, object>? _reusedMap;
    [ThreadStatic] private static List<(Component, Component)>? _reusedComponents;

    /// <summary>
    /// A copy of <paramref name="root"/>'s tree with its settings copied, left in the world's
    /// detached area (not awake), and the map from every source object and component to its copy.
    /// </summary>
    public static GameObject CopyDetached(GameObject root, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        return CopyDetached(root, map, new List<(Component, Component)>());
    }

    private static GameObject CopyDetached(GameObject root, Dictionary<object, object> map, List<(Component Source, Component Copy)> components)
    {
        var copyRoot = CreateShells(root, root.World.Limbo, map, components);
        var cloning = new Cloning(map);
        foreach (var (source, target) in components)
            cloning.CopySettings(source, target);
        var t = copyRoot.Transform;
        t.LocalPosition = root.Transform.LocalPosition;
        t.LocalRotation = root.Transform.LocalRotation;
        t.LocalScale = root.Transform.LocalScale;
        return copyRoot;
    }

    // The copy's objects and components, detached and not yet awake, with the source-to-copy map.
    private static GameObject CreateShells(GameObject source, Scene limbo, Dictionary<object, object> map, List<(Component, Component)> components)
    {
        var copy = new GameObject(source.Name, limbo)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy._activeSelf = source._activeSelf;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source._components)
        {
            if (c is Transform || c._destroyed)
                continue;
            var shell = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour b)
                ((Behaviour)shell)._enabled = b._enabled;
            shell.BindTo(copy);
            copy._components.Add(shell);
            map[c] = shell;
            components.Add((c, shell));
        }
        foreach (var child in source.Transform._children)
        {
            var childCopy = CreateShells(child.GameObject, limbo, map, components);
            limbo.RemoveRoot(childCopy);
            childCopy.Transform._parent = copy.Transform;
            copy.Transform._children.Add(childCopy.Transform);
            copy.Transform._childrenVersion++;
            childCopy.Transform.LocalPosition = child.LocalPosition;
            childCopy.Transform.LocalRotation = child.LocalRotation;
            childCopy.Transform.LocalScale = child.LocalScale;
        }
        return copy;
    }

    /// <summary>The designer settings of a type: public instance fields and [Setting] private ones, base classes first.</summary>
    public static FieldInfo[] SettingsOf(Type type) => _settings.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(DataAsset) && x != typeof(object); x = x.BaseType)
            chain.Insert(0, x);
        var fields = new List<FieldInfo>();
        foreach (var x in chain)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.IsDefined(typeof(NotSettingAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SettingAttribute)))
                    fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>
    /// The names content gives the settings of <see cref="SettingsOf"/>, index for index (see
    /// <see cref="SettingAttribute.ContentName"/>); two settings of one type may not share one.
    /// </summary>
    public static string[] ContentNamesOf(Type type) => _contentNames.GetOrAdd(type, static t =>
    {
        var settings = SettingsOf(t);
        var names = new string[settings.Length];
        for (int i = 0; i < settings.Length; i++)
        {
            names[i] = SettingAttribute.ContentName(settings[i]);
            int clash = Array.IndexOf(names, names[i], 0, i);
            if (clash >= 0)
                throw new InvalidOperationException($"{t.Name}: the settings {settings[clash].Name} and {settings[i].Name} would both be '{names[i]}' in content; give one a name with [Setting(\"...\")]");
        }
        return names;
    });

    private static readonly ConcurrentDictionary<Type, string[]> _contentNames = new();

    private static readonly ConcurrentDictionary<Type, bool> _holdsReferences = new();

    // A struct made only of numbers can be copied as it is.
    internal static bool HoldsReferences(Type type) => _holdsReferences.GetOrAdd(type, static t =>
        !t.IsPrimitive && !t.IsEnum && (!t.IsValueType || AllFieldsOf(t).Any(f => HoldsReferences(f.FieldType))));

    internal static FieldInfo[] AllFieldsOf(Type type) => _allFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });

    /// <summary>One copy in progress: the map from every source object already copied to its copy.</summary>
    internal sealed class Cloning(Dictionary<object, object> map)
    {
        public void CopySettings(object source, object target) => CopyPlan.ForSettings(source.GetType()).Run(source, target, this);

        public object? Copy(object? value)
        {
            switch (value)
            {
                case null:
                    return null;
                case EngineObject eo:
                    return map.TryGetValue(eo, out var mapped) ? mapped : eo;
                case string or Delegate:
                    return value is Delegate ? null : value;
                case Array array:
                    return CopyArray(array);
                case GameEvent e:
                    return CopyEvent(e);
                case EventConnection c:
                    return new EventConnection((EngineObject?)Copy(c.Target), c.Method, CopyArgument(c.Argument), c.Component);
                case ConnectionArgument a:
                    return CopyArgument(a);
            }
            var type = value.GetType();
            if (type.IsPrimitive || type.IsEnum || value is decimal)
                return value;
            if (type.IsValueType)
                return HoldsReferences(type) ? CopyPlain(value) : value;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(GameEvent<>))
                return CopyGenericEvent(value, type);
            if (map.TryGetValue(value, out var seen))
                return seen;
            if (value is IList list && type.IsGenericType)
            {
                var copy = (IList)Activator.CreateInstance(type)!;
                map[value] = copy;
                foreach (var item in list)
                    copy.Add(Copy(item));
                return copy;
            }
            if (value is IDictionary dict && type.IsGenericType)
            {
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                map[value] = copy;
                foreach (DictionaryEntry entry in dict)
                    copy[Copy(entry.Key)!] = Copy(entry.Value);
                return copy;
            }
            return CopyPlain(value);
        }

        /// <summary>A plain record: a new instance with every field copied.</summary>
        public object CopyPlain(object value)
        {
            var type = value.GetType();
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            if (!type.IsValueType)
            {
                map[value] = copy;
                CopyPlan.ForAllFields(type).Run(value, copy, this);
                return copy;
            }
            // A struct holding references: its boxed copy is filled in place.
            foreach (var f in AllFieldsOf(type))
                f.SetValue(copy, Copy(f.GetValue(value)));
            return copy;
        }

        private Array CopyArray(Array array)
        {
            if (map.TryGetValue(array, out var seen))
                return (Array)seen;
            var type = array.GetType();
            var elementType = type.GetElementType()!;
            if (type.IsSZArray && !HoldsReferences(elementType))
            {
                // Numbers and flat structs are copied as they are.
                var flat = (Array)array.Clone();
                map[array] = flat;
                return flat;
            }
            var copy = Array.CreateInstance(elementType, array.Length);
            map[array] = copy;
            if (array is object?[] sources && copy is object?[] items)
            {
                for (int i = 0; i < sources.Length; i++)
                    items[i] = Copy(sources[i]);
            }
            else
            {
                for (int i = 0; i < array.Length; i++)
                    copy.SetValue(Copy(array.GetValue(i)), i);
            }
            return copy;
        }

        private GameEvent CopyEvent(GameEvent e)
        {
            var copy = new GameEvent();
            foreach (var c in e.Connections)
                copy.Connections.Add((EventConnection)Copy(c)!);
            // The copy's rows are resolved now, while it is made, rather than at a first raise in play.
            ((IPreparedEvent)copy).PrepareConnections();
            return copy;
        }

        private object CopyGenericEvent(object e, Type type)
        {
            var copy = Activator.CreateInstance(type)!;
            var field = type.GetField(nameof(GameEvent.Connections))!;
            var target = (List<EventConnection>)field.GetValue(copy)!;
            foreach (var c in (List<EventConnection>)field.GetValue(e)!)
                target.Add((EventConnection)Copy(c)!);
            ((IPreparedEvent)copy).PrepareConnections();
            return copy;
        }

        private ConnectionArgument CopyArgument(ConnectionArgument a)
            => a.Value is EngineObject eo ? a with { Value = Copy(eo) } : a;
    }
}
