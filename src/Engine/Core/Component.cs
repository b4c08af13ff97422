namespace Pavo.Engine;

/// <summary>
/// Something attached to a game object. Components share their object's name, tag, layer and
/// transform. Components that take part in the life cycle derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;
    /// <summary>The object's transform, which never changes: read without a visit to the object.</summary>
    internal Transform? _transform;
    internal bool _awoken;

    internal void BindTo(GameObject owner)
    {
        _gameObject = owner;
        _transform = owner.Transform;
        OnBound(owner);
    }

    /// <summary>Called once the component belongs to <paramref name="owner"/>.</summary>
    internal virtual void OnBound(GameObject owner)
    {
    }

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => _transform ?? throw new InvalidOperationException("The component is not attached to an object.");

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>(List<T>? results = null) where T : class => GameObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
        => GameObject.GetComponentsInChildren(includeInactive, results);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called once when the component's object is first live (engine components hook in here).</summary>
    internal virtual void EngineAwake()
    {
    }

    /// <summary>Called when the component starts or stops taking part: object live and, for behaviours, enabled.</summary>
    internal virtual void EngineSetRunning(bool running)
    {
    }

    internal virtual void EngineDestroy()
    {
    }
}
