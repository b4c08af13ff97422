using System.Reflection;
using System.Text.Json;

namespace Pavo.Engine;

public sealed partial class ContentLibrary
{
    /// <summary>
    /// The templates the scene or template file at <paramref name="path"/> names, and the ones
    /// those name in turn, each once, every template after the ones it names: loading them in
    /// this order with <see cref="Preload"/> builds one file per call. Files that cannot be read
    /// are left out (loading them for real reports why). Nothing is loaded: this only reads and
    /// parses files, so it may run on another thread while the game plays.
    /// </summary>
    public IReadOnlyList<string> TemplatesUsedBy(string path)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Visit(ContentPath.Normalize(path), root: true);
        return order;

        void Visit(string? file, bool root)
        {
            if (file is null || !seen.Add(file))
                return;
            ContentDocument doc;
            try
            {
                doc = ReadDocument(file, new Where(file));
            }
            catch (ContentException)
            {
                return;
            }
            Walk(doc.Root);
            if (!root && doc.Kind == ContentKind.Template)
                order.Add(file);
        }

        void Walk(JsonElement json)
        {
            switch (json.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var property in json.EnumerateObject())
                    {
                        if (property.NameEquals("template") && property.Value.ValueKind == JsonValueKind.String)
                            Visit(ContentPath.Normalize(property.Value.GetString()), root: false);
                        else
                            Walk(property.Value);
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in json.EnumerateArray())
                        Walk(item);
                    break;
            }
        }
    }

    /// <summary>
    /// Loads the template at <paramref name="path"/> into the library ahead of its first use,
    /// so that a scene naming it later only copies it. Unlike <see cref="TryLoadTemplate"/> no
    /// data asset is enabled: the scene that uses the template enables them as it joins the
    /// game, exactly as without this. A template already loaded costs nothing; false when it
    /// does not load (its real use reports the fault).
    /// </summary>
    public bool Preload(string path) => Run(session => LoadTemplateIn(session, path, new Where(path)), enable: false).Ok;

    /// <summary>The template at <paramref name="path"/>, from the cache or built now inside <paramref name="session"/>.</summary>
    internal ContentTemplate LoadTemplateIn(LoadSession session, string path, Where where)
    {
        var normalized = ContentPath.Normalize(path)
            ?? throw where.Fail($"'{path}' is not a content path (relative to the content folder, with no '..')");
        if (_templates.TryGetValue(normalized, out var cached))
        {
            session.Use(cached.Assets);
            return cached;
        }
        session.Enter(normalized, where, "template");
        var scope = new FileScope(normalized);
        bool entered = true;
        try
        {
            var doc = ReadDocument(normalized, where);
            doc.Expect(ContentKind.Template);
            ContentDocument.OnlyKeys(doc.Root, doc.Where, "a template file", "format", "kind", "root");
            if (!doc.Root.TryGetProperty("root", out var rootEntry))
                throw doc.Where.Fail("a template file needs a \"root\" object entry");
            var builder = new TreeBuilder(session, scope);
            var root = builder.Create(rootEntry, null, doc.Where);
            builder.ApplyAll();
            entered = false;
            var uses = session.Leave();
            var template = new ContentTemplate(normalized, root, new Dictionary<string, GameObject>(scope.Ids), uses.ToArray());
            _templates[normalized] = template;
            return template;
        }
        catch (Exception e)
        {
            scope.Discard();
            if (entered)
                session.Leave();
            if (e is ContentException)
                throw;
            throw new Where(normalized).Fail("unexpected fault while loading: " + e.Message);
        }
    }

    /// <summary>The data asset at <paramref name="path"/>, from the cache or read now inside <paramref name="session"/>.</summary>
    internal DataAsset LoadAssetIn(LoadSession session, string path, Where where)
    {
        var normalized = ContentPath.Normalize(path)
            ?? throw where.Fail($"'{path}' is not a content path (relative to the content folder, with no '..')");
        if (_assets.TryGetValue(normalized, out var cached) && !cached.Asset.IsDestroyed)
        {
            session.Use(cached.Asset);
            session.Use(cached.Uses);
            return cached.Asset;
        }
        session.Enter(normalized, where, "data asset");
        bool entered = true;
        try
        {
            var doc = ReadDocument(normalized, where);
            doc.Expect(ContentKind.Asset);
            ContentDocument.OnlyKeys(doc.Root, doc.Where, "a data asset file", "format", "kind", "class", "name", "fields");
            if (!doc.Root.TryGetProperty("class", out var cls) || cls.ValueKind != JsonValueKind.String)
                throw doc.Where.Fail("a data asset file needs a \"class\" naming its asset class");
            var className = cls.GetString()!;
            var at = doc.Where.OnComponent(className);
            var type = TypeCatalog.FindAsset(className) ?? throw at.Fail($"unknown data asset class '{className}'");
            DataAsset asset;
            try
            {
                asset = (DataAsset)Activator.CreateInstance(type)!;
            }
            catch (Exception e) when (e is TargetInvocationException or MissingMethodException)
            {
                throw at.Fail($"creating {className} failed: {(e.InnerException ?? e).Message}");
            }
            asset.Name = ContentPath.NameOf(normalized);
            if (doc.Root.TryGetProperty("name", out var name))
                asset.Name = name.ValueKind == JsonValueKind.String ? name.GetString()! : throw doc.Where.At("name").Expected("a text", name);
            asset.AssetPath = normalized;
            if (doc.Root.TryGetProperty("fields", out var fields))
                new ValueReader(session, scope: null).SetFields(asset, fields, at);
            entered = false;
            var uses = session.Leave();
            _assets[normalized] = (asset, uses.ToArray());
            session.Use(asset);
            return asset;
        }
        catch (Exception e)
        {
            if (entered)
                session.Leave();
            if (e is ContentException)
                throw;
            throw new Where(normalized).Fail("unexpected fault while loading: " + e.Message);
        }
    }
}
