/*
 * Resolves JSON that points at other objects, and the event connections built on such targets.
 * ReadReference accepts exactly one of three forms, finds the object through ResolveId, LoadAsset
 * or LoadTemplate, and lets Adapt narrow a game object to what the field needs. ReadEvent reads
 * rows through ReadConnection, which reuses ResolveId and LoadAsset and calls ReadArgument, which
 * in turn goes back through Read. Ids are looked up in scope, so an object must be in scope.Ids
 * before a reference to it is read.
 */
using System.Reflection;
using System.Text.Json;

namespace Pavo.Engine;

internal sealed partial class ValueReader
{
    private const string ReferenceForms = "null, {\"ref\": id}, {\"asset\": path} or {\"template\": path}";

    /// <summary>A field that holds an engine object: a scene object by id, a data asset or a template.</summary>
    private EngineObject? ReadReference(JsonElement json, Type type, Where where)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Object)
            throw where.Expected(ReferenceForms, json);
        ContentDocument.OnlyKeys(json, where, "a reference", "ref", "asset", "template", "component");
        // Counting with + evaluates all three lookups, so each out variable is filled or left
        // Undefined, which the branches below rely on. An empty object counts 0 and {"ref": ...,
        // "asset": ...} counts 2; both are refused. A key whose value is null still counts as
        // present.
        int forms = (json.TryGetProperty("ref", out var id) ? 1 : 0)
            + (json.TryGetProperty("asset", out var asset) ? 1 : 0)
            + (json.TryGetProperty("template", out var template) ? 1 : 0);
        if (forms != 1)
            throw where.Expected(ReferenceForms, json);
        string? component = null;
        // An explicit null is refused too; to name no component, leave the key out.
        if (json.TryGetProperty("component", out var c))
            component = c.ValueKind == JsonValueKind.String ? c.GetString() : throw where.At("component").Expected("a component class name", c);

        if (id.ValueKind != JsonValueKind.Undefined)
        {
            // ResolveId has to run first: it proves that id is a string, which the GetString call
            // in the next step needs.
            var target = ResolveId(id, where);
            return Adapt(target, $"object '{id.GetString()}'", component, type, where);
        }
        if (asset.ValueKind != JsonValueKind.Undefined)
        {
            // A data asset is not a game object, so there is no component to pick from it.
            if (component is not null)
                throw where.Fail("\"component\" goes with \"ref\" or \"template\", not with \"asset\"");
            var loaded = LoadAsset(asset, where);
            // Checked here so that the message can name the asset and both types, before the value
            // reaches the field.
            if (!type.IsInstanceOfType(loaded))
                throw where.Fail($"the asset '{loaded.AssetPath}' is a {loaded.GetType().Name}, but the field needs {TypeName(type)}");
            return loaded;
        }
        // Exactly one form was present and the other two are ruled out, so template is set.
        var root = LoadTemplate(template, where);
        return Adapt(root, $"the template '{template.GetString()}'", component, type, where);
    }

    private GameObject ResolveId(JsonElement id, Where where)
    {
        // The kind is tested first because GetString throws on numbers, lists and objects.
        if (id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0)
            throw where.At("ref").Expected("an object id", id);
        // A null scope means there is no set of ids to search, as when a data asset is being read.
        if (scope is null)
            throw where.Fail("a data asset cannot refer to scene objects; use {\"asset\": path} or {\"template\": path}");
        var key = id.GetString()!;
        if (!scope.Ids.TryGetValue(key, out var target))
            throw where.Fail($"the reference '{key}' does not resolve: no object in {scope.Path} has that id");
        return target;
    }

    private DataAsset LoadAsset(JsonElement path, Where where)
    {
        if (path.ValueKind != JsonValueKind.String)
            throw where.At("asset").Expected("a content path", path);
        return Library.LoadAssetIn(session, path.GetString()!, where);
    }

    /// <summary>
    /// Returns the root object of the template. A path that is not text fails in either mode,
    /// because that check sits outside the try.
    /// </summary>
    private GameObject LoadTemplate(JsonElement path, Where where)
    {
        if (path.ValueKind != JsonValueKind.String)
            throw where.At("template").Expected("a content path", path);
        try
        {
            return Library.LoadTemplateIn(session, path.GetString()!, where).Root;
        }
        catch (ContentException e) when (session.StandInForBrokenTemplates)
        {
            Log.Error("Content failed to load: " + e.Error.Message);
            return BrokenContent.StandIn(e.Error);
        }
    }

    /// <summary>The object itself, its transform or one of its components, as the field's type asks.</summary>
    private static EngineObject Adapt(GameObject go, string what, string? component, Type type, Where where)
    {
        // A named component takes precedence over the field's type and must still fit it. A
        // GameObject field with "component" therefore fails, since a component is not a
        // GameObject.
        if (component is not null)
        {
            var ctype = TypeCatalog.FindComponent(component)
                ?? throw where.At("component").Fail($"unknown component class '{component}'");
            var found = go.GetComponent(ctype)
                ?? throw where.Fail($"{what} has no {component} component");
            if (!type.IsInstanceOfType(found))
                throw where.Fail($"{component} of {what} is not {TypeName(type)}, which the field needs");
            return found;
        }
        // Also true for a field typed as a base class of GameObject such as EngineObject, which
        // therefore receives the object itself.
        if (type.IsInstanceOfType(go))
            return go;
        // With no component named, the field's own type decides which one is looked up.
        if (typeof(Component).IsAssignableFrom(type))
        {
            return go.GetComponent(type)
                ?? throw where.Fail($"{what} has no {TypeName(type)} component, which the field needs");
        }
        // Reached, for example, when a data asset field is given a "ref".
        throw where.Fail($"the field needs {TypeName(type)}, not a scene object");
    }

    /// <summary>
    /// An event: a list of connection rows {"target", "component", "method", "arg"}. Each row is
    /// checked now: its target resolves, the component is there and the method exists and takes
    /// the argument given (or the event's own).
    /// </summary>
    private object? ReadEvent(JsonElement json, Type type, Type? argument, Where where)
    {
        // Created before the null test, so JSON null yields an event without connections rather
        // than a null field.
        var e = Activator.CreateInstance(type)!;
        if (json.ValueKind == JsonValueKind.Null)
            return e;
        if (json.ValueKind != JsonValueKind.Array)
            throw where.Expected("a list of connections {\"target\", \"component\", \"method\", \"arg\"}", json);
        // The type is known only at run time, either GameEvent or a closed GameEvent<>, so the
        // list is fetched by field name. Both must keep a public field of that name.
        var connections = (List<EventConnection>)type.GetField(nameof(GameEvent.Connections))!.GetValue(e)!;
        int i = 0;
        foreach (var row in json.EnumerateArray())
            connections.Add(ReadConnection(row, argument, where.Item(i++)));
        // Resolved while the content loads, so that the first raise in play allocates nothing.
        ((IPreparedEvent)e).PrepareConnections();
        return e;
    }

    /// <summary>
    /// The steps build on each other: the target gives the receiver, the receiver's methods decide
    /// how "arg" is read, and only then can the whole connection be checked.
    /// </summary>
    private EventConnection ReadConnection(JsonElement row, Type? eventArgument, Where where)
    {
        if (row.ValueKind != JsonValueKind.Object)
            throw where.Expected("a connection {\"target\", \"component\", \"method\", \"arg\"}", row);
        ContentDocument.OnlyKeys(row, where, "a connection", "target", "component", "method", "arg");
        if (!row.TryGetProperty("target", out var targetJson))
            throw where.Fail("a connection needs a \"target\" (an object id or {\"asset\": path})");
        if (!row.TryGetProperty("method", out var methodJson) || methodJson.ValueKind != JsonValueKind.String || methodJson.GetString()!.Length == 0)
            throw where.Fail("a connection needs a \"method\" name");
        var method = methodJson.GetString()!;

        EngineObject target;
        string targetName;
        // An object here must be the asset form; anything else goes to ResolveId, which accepts
        // only a non-empty text.
        if (targetJson.ValueKind == JsonValueKind.Object)
        {
            ContentDocument.OnlyKeys(targetJson, where.At("target"), "a connection target", "asset");
            if (!targetJson.TryGetProperty("asset", out var assetPath))
                throw where.At("target").Expected("an object id or {\"asset\": path}", targetJson);
            target = LoadAsset(assetPath, where.At("target"));
            targetName = $"the asset '{assetPath.GetString()}'";
        }
        else
        {
            target = ResolveId(targetJson, where.At("target"));
            targetName = $"object '{targetJson.GetString()}'";
        }

        // An empty component name means that the method is called on the target itself.
        string component = "";
        Type receiver = target.GetType();
        // A null "component" is treated like an absent one.
        if (row.TryGetProperty("component", out var compJson) && compJson.ValueKind != JsonValueKind.Null)
        {
            if (compJson.ValueKind != JsonValueKind.String)
                throw where.At("component").Expected("a component class name", compJson);
            component = compJson.GetString()!;
            if (target is not GameObject go)
                throw where.Fail($"\"component\" applies to scene objects, but the target is {targetName}");
            var ctype = TypeCatalog.FindComponent(component)
                ?? throw where.At("component").Fail($"unknown component class '{component}'");
            // Uses the class of the component found, which may derive from the named one, so
            // methods added by the derived class are available too.
            receiver = (go.GetComponent(ctype) ?? throw where.Fail($"{targetName} has no {component} component")).GetType();
        }

        // Leaving "arg" out gives None, while "arg": null is read as an argument: a text parameter
        // gets "" and an object parameter gets a null reference.
        var argument = ConnectionArgument.None;
        if (row.TryGetProperty("arg", out var argJson))
            argument = ReadArgument(argJson, receiver, method, where.At("arg"));

        // The final check covers method, fixed argument and event argument together; a null result
        // means that no method fits.
        var connection = new EventConnection(target, method, argument, component);
        if (connection.ResolveMethod(receiver, eventArgument) is null)
            throw where.At("method").Fail(MissingMethod(target, receiver, method, argument, eventArgument));
        return connection;
    }

    // The fixed argument, read as the type the method's one parameter takes.
    private ConnectionArgument ReadArgument(JsonElement json, Type receiver, string method, Where where)
    {
        // A property counts as a method through its setter: "Volume" also matches "set_Volume".
        // Overloads with one parameter each add a candidate.
        var candidates = receiver.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => (m.Name == method || m.Name == "set_" + method) && m.GetParameters().Length == 1)
            .Select(m => m.GetParameters()[0].ParameterType)
            .ToList();
        if (candidates.Count == 0)
            throw where.Fail($"{receiver.Name} has no public method '{method}' taking an argument");
        // Keeps the first failure, so later overloads can still be tried without losing the error
        // to report.
        ContentException? first = null;
        foreach (var p in candidates)
        {
            try
            {
                // The first candidate that can read the value wins. With overloads for int and
                // string, the text "5" fails as an int, because texts are not parsed as whole
                // numbers, and is then passed as a string.
                if (p == typeof(bool)) return ConnectionArgument.Of((bool)Read(json, p, where)!);
                if (p == typeof(int)) return ConnectionArgument.Of((int)Read(json, p, where)!);
                if (p == typeof(float)) return ConnectionArgument.Of((float)Read(json, p, where)!);
                if (p == typeof(string)) return ConnectionArgument.Of((string?)Read(json, p, where) ?? "");
                if (typeof(EngineObject).IsAssignableFrom(p)) return ConnectionArgument.Of((EngineObject?)Read(json, p, where));
            }
            catch (ContentException e)
            {
                first ??= e;
            }
        }
        // With no stored failure, no candidate had a type handled above, for instance a lone
        // Vector3 parameter.
        throw first ?? where.Fail($"'{method}' of {receiver.Name} takes {string.Join(" or ", candidates.Select(TypeName))}, "
            + "which a connection cannot pass (bool, int, float, text or an object)");
    }

    private static string MissingMethod(EngineObject target, Type receiver, string method, ConnectionArgument argument, Type? eventArgument)
    {
        string takes = argument.Kind != ArgumentKind.None ? "the given argument"
            : eventArgument is null ? "no argument" : $"no argument or {TypeName(eventArgument)}";
        var text = $"{receiver.Name} has no public method '{method}' taking {takes}";
        // The receiver is GameObject itself when the row names no component, so the message can
        // suggest components that have the method. Names alone are compared here, whatever the
        // parameters.
        if (target is GameObject go && receiver == typeof(GameObject))
        {
            var having = go.Components.Where(c => c.GetType().GetMethods().Any(m => m.Name == method)).Select(c => c.GetType().Name).ToList();
            if (having.Count > 0)
                text += $"; name the component that has it ({string.Join(", ", having)})";
        }
        return text;
    }
}
