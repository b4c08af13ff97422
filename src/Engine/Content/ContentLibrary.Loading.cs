using System.Reflection;
using System.Text.Json;

namespace Pavo.Engine;

public sealed partial class ContentLibrary
{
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
