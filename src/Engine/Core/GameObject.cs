namespace Pavo.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform and a list
/// of components. Objects live in a scene; an object outside any live scene (a template
/// loaded from content, or a copy being assembled) runs no callbacks until it joins one.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> _components = new(4);
    internal Scene _scene;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy = true;
    /// <summary>Active in the hierarchy and inside a live scene: the state in which callbacks run.</summary>
    internal bool _live;
    private string _name;
    private int _layer;

    /// <summary>A new active object at the root of the world's active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, World.Current.ActiveScene)
    {
    }

    /// <summary>A new object at the root of <paramref name="scene"/>.</summary>
    public GameObject(string name, Scene scene)
    {
        _name = name;
        _scene = scene;
        World = scene.World;
        Transform = new Transform();
        Transform.Bind(this);
        _components.Add(Transform);
        scene.AddRoot(this);
        World.RefreshActivation(this);
    }

    /// <summary>
    /// A new object that belongs to no live scene, for templates and content being assembled:
    /// nothing on it or below it is called until it is moved into a scene.
    /// </summary>
    public static GameObject CreateDetached(string name = "GameObject")
        => new(name, World.Current.Limbo);

    public World World { get; }

    public Transform Transform { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            _layer = value;
            // Volumes keep their object's layer at hand for the physics step.
            var components = _components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Volume v)
                    v._layer = value;
            }
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public Scene Scene => _scene;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value)
            return;
        _activeSelf = value;
        World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' is not a component that can be added.", nameof(type));
        return World.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    public IReadOnlyList<Component> Components => _components;

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i]._destroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._destroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var c in _components)
        {
            if (c is T match && !c._destroyed)
                results.Add(match);
        }
        return results;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform._children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        if (!includeInactive && !_activeInHierarchy)
            return results;
        GetComponents(results);
        foreach (var child in Transform._children)
            child.GameObject.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t._parent)
        {
            if (!includeInactive && !t.GameObject._activeInHierarchy)
                continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    // Scene-wide searches, over every loaded scene.

    /// <summary>The first active object with this name; a path "a/b" looks below a root named a.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag, new List<GameObject>());

    /// <summary>Fills <paramref name="results"/> (emptied first) with the active objects with this tag, for a caller that searches often and keeps its list.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        World.Current.FindAllWithTag(tag, results);
    }

    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindFirstObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Moves the object's root into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null || go._destroyed)
            return;
        go.World.MoveToScene(go.Transform.Root.GameObject, go.World.PersistentScene);
    }
}
