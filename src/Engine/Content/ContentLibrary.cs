using System.Text.Json;

namespace Pavo.Engine;

/// <summary>
/// The content of one world: where files are read from, and the templates and data assets
/// loaded so far, each loaded once and shared by every reference. Every load checks the whole
/// file and its dependencies and reports the first fault; a failed load changes nothing in the
/// running game and never throws.
/// </summary>
public sealed partial class ContentLibrary
{
    /// <summary>The content settings file (the layer name table), at the content root.</summary>
    public const string SettingsFile = "settings.json";

    private readonly Dictionary<string, ContentTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (DataAsset Asset, IReadOnlyCollection<DataAsset> Uses)> _assets = new(StringComparer.Ordinal);
    private Dictionary<string, int>? _layers;
    private List<(int, int)>? _ignoredLayerPairs;

    private ContentLibrary(World world, ContentSource source)
    {
        World = world;
        Source = source;
    }

    /// <summary>The world's library; content is read from the folder beside the program unless <see cref="Use"/> said otherwise.</summary>
    public static ContentLibrary For(World world) =>
        world.GetOrAddService(w => new ContentLibrary(w, FolderContentSource.BesideProgram()));

    public static ContentLibrary Current => For(World.Current);

    /// <summary>Points the world at <paramref name="source"/>, with nothing loaded from it yet.</summary>
    public static ContentLibrary Use(World world, ContentSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var library = new ContentLibrary(world, source);
        world.SetService(library);
        return library;
    }

    public World World { get; }

    public ContentSource Source { get; }

    /// <summary>
    /// The data asset at <paramref name="path"/>, loaded on first use and then shared; it is
    /// enabled when it first loads and disabled when the game quits.
    /// </summary>
    public ContentResult<T> TryLoadAsset<T>(string path) where T : DataAsset
        => Run(session =>
        {
            var where = new Where(path);
            var asset = LoadAssetIn(session, path, where);
            return asset as T ?? throw where.Fail($"the asset is a {asset.GetType().Name}, not {typeof(T).Name}");
        });

    /// <summary>As <see cref="TryLoadAsset{T}"/>, logging the fault and giving null when it fails.</summary>
    public T? LoadAsset<T>(string path) where T : DataAsset => Report(TryLoadAsset<T>(path));

    /// <summary>
    /// The root object of the template at <paramref name="path"/>: detached (it never runs), loaded
    /// once and shared; copy it with <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>.
    /// </summary>
    public ContentResult<GameObject> TryLoadTemplate(string path)
        => Run(session => LoadTemplateIn(session, path, new Where(path)).Root);

    public GameObject? LoadTemplate(string path) => Report(TryLoadTemplate(path));

    /// <summary>
    /// Forgets every loaded template, so the next use reads its file again (a designer edited it).
    /// Copies already in the world are not touched; data assets keep their state.
    /// </summary>
    public void ForgetTemplates() => _templates.Clear();

    /// <summary>
    /// Loads the file at <paramref name="path"/> as its kind asks and checks it completely. A
    /// scene is built, detached, and thrown away; nothing joins the running game, and data
    /// assets are not enabled by a check.
    /// </summary>
    public ContentResult<ContentKind> TryCheck(string path) => Run(enable: false, load: session =>
    {
        var doc = ReadDocument(path, new Where(path));
        switch (doc.Kind)
        {
            case ContentKind.Scene:
                var build = new SceneBuild(this, path, null, -1);
                build.RunToEnd();
                build.Discard();
                if (build.Error is not null)
                    throw new ContentException(build.Error);
                break;
            case ContentKind.Template:
                LoadTemplateIn(session, path, doc.Where);
                break;
            case ContentKind.Asset:
                LoadAssetIn(session, path, doc.Where);
                break;
            case ContentKind.Build:
                BuildList.Parse(doc, this);
                break;
            case ContentKind.Settings:
                ParseSettings(doc);
                break;
        }
        return doc.Kind;
    });

    /// <summary>The names of the content settings' layer table; none when the file is missing or broken.</summary>
    public IReadOnlyCollection<string> LayerNames
    {
        get
        {
            try
            {
                return Layers().Keys;
            }
            catch (ContentException)
            {
                return [];
            }
        }
    }

    /// <summary>The layer number of a name in the content settings' layer table.</summary>
    public bool TryGetLayer(string name, out int layer)
    {
        layer = -1;
        try
        {
            return Layers().TryGetValue(name, out layer);
        }
        catch (ContentException)
        {
            return false;
        }
    }

    internal ContentResult<T> Run<T>(Func<LoadSession, T> load, bool enable = true)
    {
        var session = new LoadSession(this);
        try
        {
            var value = load(session);
            if (enable)
                session.RegisterUsedAssets(World);
            return ContentResult<T>.Success(value);
        }
        catch (ContentException e)
        {
            return ContentResult<T>.Failure(e.Error);
        }
        catch (Exception e)
        {
            return ContentResult<T>.Failure(new ContentError("", "", "", "", "unexpected fault while loading: " + e.Message));
        }
    }

    private T? Report<T>(ContentResult<T> result) where T : class
    {
        if (result.Ok)
            return result.Value;
        World.Log.Error("Content failed to load: " + result.Message);
        return null;
    }

    internal ContentDocument ReadDocument(string path, Where where)
    {
        var normalized = ContentPath.Normalize(path)
            ?? throw where.Fail($"'{path}' is not a content path (relative to the content folder, with no '..')");
        string text;
        try
        {
            if (!Source.TryRead(normalized, out text))
                throw where.Fail($"no content file '{normalized}' (looked in {Source.Describe()})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw where.Fail($"the content file '{normalized}' cannot be read: {e.Message}");
        }
        return ContentDocument.Parse(normalized, text);
    }

    /// <summary>Reads a layer: a number 0 to 31, or a name from the content settings' table.</summary>
    internal int ReadLayer(JsonElement json, Where where)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (json.TryGetInt32(out int n) && n is >= 0 and <= 31)
                return n;
            throw where.Expected("a layer number from 0 to 31", json);
        }
        if (json.ValueKind != JsonValueKind.String)
            throw where.Expected("a layer number from 0 to 31 or a layer name", json);
        var name = json.GetString()!;
        var table = Layers();
        if (table.TryGetValue(name, out int layer))
            return layer;
        var known = table.Count == 0 ? $"{SettingsFile} names no layers" : $"the names in {SettingsFile} are {string.Join(", ", table.Keys)}";
        throw where.Fail($"unknown layer name '{name}' ({known})");
    }

    private Dictionary<string, int> Layers()
    {
        if (_layers is not null)
            return _layers;
        if (!Source.TryRead(SettingsFile, out _))
        {
            _ignoredLayerPairs = new();
            return _layers = new Dictionary<string, int>(StringComparer.Ordinal);
        }
        var doc = ReadDocument(SettingsFile, new Where(SettingsFile));
        var layers = ParseSettings(doc);
        _ignoredLayerPairs = ParseIgnoredPairs(doc, layers);
        return _layers = layers;
    }

    /// <summary>
    /// Applies the content settings' physics layer matrix to the world: the pairs of layers
    /// listed under "ignoreLayerCollisions" never meet. Returns false (and logs) on a bad file.
    /// </summary>
    public bool ApplyPhysicsSettings()
    {
        try
        {
            Layers();
        }
        catch (ContentException e)
        {
            World.Log.Error("Content failed to load: " + e.Error);
            return false;
        }
        if (_ignoredLayerPairs!.Count == 0)
            return true;
        var physics = PhysicsWorld.Of(World);
        foreach (var (a, b) in _ignoredLayerPairs)
            physics.IgnoreLayerCollision(a, b);
        return true;
    }

    private static List<(int, int)> ParseIgnoredPairs(ContentDocument doc, Dictionary<string, int> layers)
    {
        var pairs = new List<(int, int)>();
        if (!doc.Root.TryGetProperty("ignoreLayerCollisions", out var list))
            return pairs;
        var where = doc.Where.At("ignoreLayerCollisions");
        if (list.ValueKind != JsonValueKind.Array)
            throw where.Expected("a list of layer pairs, e.g. [[\"Player Member\", \"Player Member\"]]", list);
        int index = 0;
        foreach (var pair in list.EnumerateArray())
        {
            var at = where.Item(index++.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw at.Expected("a pair of two layers (numbers or names)", pair);
            pairs.Add((LayerOf(pair[0], at, layers), LayerOf(pair[1], at, layers)));
        }
        return pairs;
    }

    private static int LayerOf(JsonElement json, Where where, Dictionary<string, int> layers)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int n) && n is >= 0 and <= 31)
            return n;
        if (json.ValueKind == JsonValueKind.String && layers.TryGetValue(json.GetString()!, out int named))
            return named;
        throw where.Expected("a layer number from 0 to 31 or a layer name from the table above", json);
    }

    private static Dictionary<string, int> ParseSettings(ContentDocument doc)
    {
        doc.Expect(ContentKind.Settings);
        ContentDocument.OnlyKeys(doc.Root, doc.Where, "the settings file", "format", "kind", "layers", "ignoreLayerCollisions");
        var layers = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!doc.Root.TryGetProperty("layers", out var table))
            return layers;
        var where = doc.Where.At("layers");
        if (table.ValueKind != JsonValueKind.Object)
            throw where.Expected("an object of layer names and numbers, e.g. {\"Enemy Zone\": 7}", table);
        var used = new Dictionary<int, string>();
        foreach (var p in table.EnumerateObject())
        {
            var at = where.Item(p.Name);
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n) || n is < 0 or > 31)
                throw at.Expected("a layer number from 0 to 31", p.Value);
            if (p.Name.Length == 0)
                throw at.Fail("a layer name may not be empty");
            if (used.TryGetValue(n, out var other))
                throw at.Fail($"layer {n} is already named '{other}'");
            used[n] = p.Name;
            layers[p.Name] = n;
        }
        return layers;
    }
}
