/*
 * Turns the JSON entries of one file into detached objects in two passes. Create walks an entry
 * and its children, makes objects, components and template copies, and sets names, transforms and
 * enabled flags at once, while each component's "fields" object is only queued. Apply then works
 * through the queue, by which time the caller must have created every entry, because a field may
 * refer to an object that comes later in the file. Ids and root objects go into the shared
 * FileScope, whose Discard destroys those roots when a build fails.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Pavo.Engine;

/// <summary>
/// Builds the object entries of one file into the detached area. Objects, components and
/// template copies are made first; fields are set afterwards (<see cref="Apply"/>), once every
/// id of the file is known, so references may point forwards.
/// </summary>
internal sealed class TreeBuilder(LoadSession session, FileScope scope)
{
    private static readonly string[] ObjectKeys = ["id", "name", "tag", "layer", "active", "transform", "components", "children"];
    /// <summary>
    /// An instance takes neither "components" nor "children"; changes to the objects it copies go
    /// through "overrides", keyed by template id.
    /// </summary>
    private static readonly string[] InstanceKeys = ["id", "template", "name", "tag", "layer", "active", "transform", "overrides"];
    private static readonly string[] OverrideKeys = ["name", "tag", "layer", "active", "transform", "components"];
    private static readonly string[] ComponentKeys = ["class", "enabled", "fields"];

    private readonly ValueReader _values = new(session, scope);
    /// <summary>
    /// Entries are only ever appended and stay after Apply, so an index range noted from
    /// PendingCount remains valid. If the first root queues 3 field sets and the second 2, the
    /// counts are 3 and 5 and the ranges 0 to 3 and 3 to 5.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, Where Where)> _pending = new();

    private World World => session.Library.World;

    /// <summary>How many field sets are waiting; <see cref="Apply"/> takes a range of them.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// Creates the entry and, by recursion, its children; a null parent makes it a root of the
    /// file. The file-level Where is passed down unchanged, so a fault in a child is reported under
    /// the child's own id.
    /// </summary>
    public GameObject Create(JsonElement entry, Transform? parent, Where file)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw file.Expected("an object entry with an \"id\"", entry);
        var id = ReadId(entry, file);
        var where = file.Object(id);
        // Branches before the key check because instances and plain objects allow different keys.
        if (entry.TryGetProperty("template", out var templatePath))
            return CreateInstance(entry, id, templatePath, parent, where);

        ContentDocument.OnlyKeys(entry, where, "an object", ObjectKeys);
        var go = new GameObject(id, World.Limbo);
        // The new object is recorded as a root or attached to its parent before anything below can
        // throw, so it is reachable from the scope's roots when a failed build is discarded.
        if (parent is null)
            scope.Roots.Add(go);
        else
            go.Transform.SetParent(parent, false);
        // Registered before the children are created, so a child repeating its parent's id is
        // caught as a duplicate.
        scope.Ids[id] = go;
        ApplyObjectKeys(go, entry, where);

        if (entry.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw where.At("components").Expected("a list of components", components);
            foreach (var c in components.EnumerateArray())
                AddComponent(go, c, where);
        }
        if (entry.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw where.At("children").Expected("a list of object entries", children);
            foreach (var child in children.EnumerateArray())
                Create(child, go.Transform, file);
        }
        return go;
    }

    /// <summary>Sets the waiting fields from <paramref name="from"/> up to, not including, <paramref name="to"/>.</summary>
    public void Apply(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var (target, fields, where) = _pending[i];
            _values.SetFields(target, fields, where);
        }
    }

    public void ApplyAll() => Apply(0, _pending.Count);

    /// <summary>
    /// Checks the id but does not store it; the caller must add it to the scope before the next
    /// entry is read, or duplicates would go unnoticed.
    /// </summary>
    private string ReadId(JsonElement entry, Where file)
    {
        if (!entry.TryGetProperty("id", out var idJson))
            throw file.Fail("an object entry needs an \"id\"");
        if (idJson.ValueKind != JsonValueKind.String || idJson.GetString()!.Length == 0)
            throw file.At("id").Expected("a non-empty text id", idJson);
        var id = idJson.GetString()!;
        // Keeps plain ids apart from the combined keys that CreateInstance adds, such as
        // "door/handle".
        if (id.Contains('/'))
            throw file.Object(id).Fail("an id may not contain '/' (it separates a template instance from its objects)");
        if (scope.Ids.ContainsKey(id))
            throw file.Object(id).Fail($"duplicate id '{id}': ids must be unique in the file");
        return id;
    }

    private GameObject CreateInstance(JsonElement entry, string id, JsonElement templatePath, Transform? parent, Where where)
    {
        ContentDocument.OnlyKeys(entry, where, "a template instance", InstanceKeys);
        if (templatePath.ValueKind != JsonValueKind.String)
            throw where.At("template").Expected("a content path", templatePath);
        var template = session.Library.LoadTemplateIn(session, templatePath.GetString()!, where.At("template"));

        // The map leads from each template object to its copy. Everything below changes the
        // copies, leaving the loaded template as it was.
        var copy = Cloner.CopyDetached(template.Root, out var map);
        if (parent is null)
            scope.Roots.Add(copy);
        else
            copy.Transform.SetParent(parent, false);
        scope.Ids[id] = copy;
        // With instance id "door", the template's "handle" is registered as "door/handle"; a
        // template id that already holds a slash, such as "lamp/bulb", becomes "door/lamp/bulb".
        foreach (var (inner, obj) in template.Ids)
            scope.Ids[id + "/" + inner] = (GameObject)map[obj];
        // The instance's own keys come before the overrides, so if an override also names the
        // template's root object, its values win.
        ApplyObjectKeys(copy, entry, where);

        if (!entry.TryGetProperty("overrides", out var overrides))
            return copy;
        if (overrides.ValueKind != JsonValueKind.Object)
            throw where.At("overrides").Expected("an object keyed by the template's object ids", overrides);
        foreach (var o in overrides.EnumerateObject())
        {
            var at = where.Object(id + "/" + o.Name);
            // Override keys are template ids without the instance prefix: "handle", not
            // "door/handle".
            if (!template.Ids.TryGetValue(o.Name, out var original))
                throw at.Fail($"the template '{template.Path}' has no object with id '{o.Name}' (its ids are {string.Join(", ", template.Ids.Keys)})");
            if (o.Value.ValueKind != JsonValueKind.Object)
                throw at.Expected("an object of overrides", o.Value);
            ContentDocument.OnlyKeys(o.Value, at, "an override", OverrideKeys);
            var target = (GameObject)map[original];
            ApplyObjectKeys(target, o.Value, at);
            if (!o.Value.TryGetProperty("components", out var components))
                continue;
            if (components.ValueKind != JsonValueKind.Array)
                throw at.At("components").Expected("a list of component overrides", components);
            foreach (var c in components.EnumerateArray())
                OverrideComponent(target, c, at);
        }
        return copy;
    }

    /// <summary>
    /// Touches only the keys present, which lets an override change one property and leave the rest
    /// as copied from the template. These values are set during creation, not queued.
    /// </summary>
    private void ApplyObjectKeys(GameObject go, JsonElement entry, Where where)
    {
        if (entry.TryGetProperty("name", out var name))
            go.Name = name.ValueKind == JsonValueKind.String ? name.GetString()! : throw where.At("name").Expected("a text", name);
        // An empty tag is refused, although an empty name is accepted above.
        if (entry.TryGetProperty("tag", out var tag))
            go.Tag = tag.ValueKind == JsonValueKind.String && tag.GetString()!.Length > 0 ? tag.GetString()! : throw where.At("tag").Expected("a tag name", tag);
        if (entry.TryGetProperty("layer", out var layer))
            go.Layer = session.Library.ReadLayer(layer, where.At("layer"));
        if (entry.TryGetProperty("active", out var active))
            go.SetActive((bool)_values.Read(active, typeof(bool), where.At("active"))!);
        if (entry.TryGetProperty("transform", out var transform))
            ApplyTransform(go.Transform, transform, where.At("transform"));
    }

    /// <summary>
    /// Sets local values, and a part left out keeps its current value: an override with only
    /// "position" retains the template's rotation and scale.
    /// </summary>
    private void ApplyTransform(Transform t, JsonElement json, Where where)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw where.Expected("an object with \"position\", \"rotation\" (Euler degrees) and \"scale\"", json);
        ContentDocument.OnlyKeys(json, where, "a transform", "position", "rotation", "scale");
        if (json.TryGetProperty("position", out var p))
            t.LocalPosition = (Vector3)_values.Read(p, typeof(Vector3), where.At("position"))!;
        if (json.TryGetProperty("rotation", out var r))
            t.LocalRotation = (Quaternion)_values.Read(r, typeof(Quaternion), where.At("rotation"))!;
        if (json.TryGetProperty("scale", out var s))
            t.LocalScale = (Vector3)_values.Read(s, typeof(Vector3), where.At("scale"))!;
    }

    private void AddComponent(GameObject go, JsonElement entry, Where where)
    {
        var (type, at) = ComponentClass(entry, where);
        Component component;
        try
        {
            component = go.AddComponent(type);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps an exception thrown by a constructor, so the inner message is the
            // one that tells what went wrong.
            throw at.Fail($"creating {type.Name} failed: {e.InnerException?.Message ?? e.Message}");
        }
        ApplyComponentKeys(component, entry, at);
    }

    private void OverrideComponent(GameObject go, JsonElement entry, Where where)
    {
        var (type, at) = ComponentClass(entry, where);
        // An override only changes a component the copy already has; a missing one fails the load
        // instead of being added.
        var component = go.GetComponent(type) ?? throw at.Fail($"the object has no {type.Name} component to override");
        ApplyComponentKeys(component, entry, at);
    }

    /// <summary>
    /// Resolves the class for both new components and overrides. The class name is read first so
    /// that later faults, including unknown keys, can be reported against that component.
    /// </summary>
    private static (Type Type, Where At) ComponentClass(JsonElement entry, Where where)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw where.Expected("a component {\"class\", \"enabled\", \"fields\"}", entry);
        if (!entry.TryGetProperty("class", out var cls) || cls.ValueKind != JsonValueKind.String)
            throw where.Fail("a component entry needs a \"class\" naming its class");
        var name = cls.GetString()!;
        var at = where.OnComponent(name);
        ContentDocument.OnlyKeys(entry, at, "a component", ComponentKeys);
        if (name == nameof(Transform))
            throw at.Fail("the transform is set with the object's \"transform\" key, not as a component");
        var type = TypeCatalog.FindComponent(name) ?? throw at.Fail($"unknown component class '{name}'");
        return (type, at);
    }

    private void ApplyComponentKeys(Component component, JsonElement entry, Where at)
    {
        if (entry.TryGetProperty("enabled", out var enabled))
        {
            bool on = (bool)_values.Read(enabled, typeof(bool), at.At("enabled"))!;
            // A component that is not a Behaviour accepts "enabled": true, which changes nothing,
            // but false fails because there is no flag to clear.
            if (component is Behaviour b)
                b._enabled = on;
            else if (!on)
                throw at.At("enabled").Fail($"{component.GetType().Name} has no enabled flag");
        }
        if (entry.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
                throw at.At("fields").Expected($"an object with the fields of {component.GetType().Name}", fields);
            // Queued in creation order. The stored JsonElement still reads from its parsed
            // document, so that document must not be disposed before Apply has run.
            _pending.Add((component, fields, at));
        }
    }
}
