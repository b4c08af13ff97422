using System.Collections.Concurrent;
using System.Reflection;

namespace Pavo.Engine;

/// <summary>
/// Finds engine types by the names content files use: a component or asset class by its
/// class name, or by a former name it keeps after a rename.
/// </summary>
public static class TypeCatalog
{
    private static readonly ConcurrentDictionary<string, Type?> _byName = new();
    private static readonly ConcurrentDictionary<Assembly, bool> _scanned = new();
    private static readonly ConcurrentDictionary<string, Type> _known = new();
    private static readonly object _gate = new();

    public static Type? FindComponent(string name) => Find(name, typeof(Component));

    public static Type? FindAsset(string name) => Find(name, typeof(DataAsset));

    /// <summary>A concrete class assignable to <paramref name="baseType"/> named <paramref name="name"/>.</summary>
    public static Type? Find(string name, Type baseType)
    {
        // Misses are not cached: an assembly loaded later may still bring the type.
        if (!_byName.TryGetValue(name, out var type))
        {
            type = Lookup(name);
            if (type is not null)
                _byName[name] = type;
        }
        return type is not null && baseType.IsAssignableFrom(type) ? type : null;
    }

    /// <summary>Makes the types of an assembly known (the loaded ones are found by themselves).</summary>
    public static void Register(Assembly assembly)
    {
        // One scan at a time, and an assembly counts as scanned only once its types are known:
        // a second thread must not see it as done while the first is still adding its types.
        lock (_gate)
            Scan(assembly);
    }

    private static void Scan(Assembly assembly)
    {
        if (_scanned.ContainsKey(assembly))
            return;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        foreach (var t in types)
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || t.IsNested && !t.IsNestedPublic)
                continue;
            _known.TryAdd(t.Name, t);
            foreach (var former in t.GetCustomAttributes<FormerNameAttribute>())
                _known.TryAdd(former.Name, t);
        }
        _scanned[assembly] = true;
        _byName.Clear();
    }

    private static Type? Lookup(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!assembly.IsDynamic && References(assembly))
                Register(assembly);
        }
        return _known.TryGetValue(name, out var t) ? t : null;
    }

    private static bool References(Assembly assembly)
    {
        if (assembly == typeof(TypeCatalog).Assembly)
            return true;
        var engine = typeof(TypeCatalog).Assembly.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(a => a.Name == engine);
    }
}
