using System.Text.Json;

namespace Pavo.Engine;

/// <summary>
/// A scene file being built into the detached area, one step at a time: reading and parsing
/// first, then each root object, then each root's fields. Nothing runs and nothing joins the
/// game until the scene manager activates the result; a failed build leaves nothing behind.
/// </summary>
internal sealed class SceneBuild
{
    private readonly ContentLibrary _library;
    private readonly LoadSession _session;
    private readonly FileScope _scope;
    private readonly IEnumerator<int> _steps;
    private int _done;
    private int _total = 1;

    /// <param name="standIns">For the running game: a template that does not load becomes a <see cref="BrokenContent"/> stand-in.</param>
    public SceneBuild(ContentLibrary library, string path, string? name, int buildIndex, bool standIns = false)
    {
        _library = library;
        _session = new LoadSession(library) { StandInForBrokenTemplates = standIns };
        Path = ContentPath.Normalize(path) ?? path;
        _scope = new FileScope(Path);
        Name = name ?? ContentPath.NameOf(Path);
        BuildIndex = buildIndex;
        _steps = Steps();
    }

    public string Path { get; }

    /// <summary>The scene's name: the build list's, else the file's "name", else the file name.</summary>
    public string Name { get; private set; }

    public int BuildIndex { get; }

    /// <summary>How much of the build is done, 0 to 1.</summary>
    public float Progress => IsFinished && Error is null ? 1f : (float)_done / _total;

    public bool IsFinished { get; private set; }

    public ContentError? Error { get; private set; }

    public bool Succeeded => IsFinished && Error is null;

    public IReadOnlyList<GameObject> Roots => _scope.Roots;

    public IReadOnlyDictionary<string, GameObject> Ids => _scope.Ids;

    /// <summary>Runs up to <paramref name="count"/> steps; never throws.</summary>
    public void Step(int count = 1)
    {
        for (int i = 0; i < count && !IsFinished; i++)
        {
            try
            {
                if (!_steps.MoveNext())
                    IsFinished = true;
            }
            catch (ContentException e)
            {
                Fail(e.Error);
            }
            catch (Exception e)
            {
                Fail(new ContentError(Path, "", "", "", "unexpected fault while loading: " + e.Message));
            }
        }
    }

    public void RunToEnd()
    {
        while (!IsFinished)
            Step(int.MaxValue);
    }

    /// <summary>Enables the data assets the scene uses that are not enabled yet (before its objects wake).</summary>
    public void RegisterAssets() => _session.RegisterUsedAssets(_library.World);

    /// <summary>Destroys what was built (for a failed build, or one that will not be activated).</summary>
    public void Discard() => _scope.Discard();

    private void Fail(ContentError error)
    {
        Error = error;
        IsFinished = true;
        _scope.Discard();
    }

    private IEnumerator<int> Steps()
    {
        var doc = _library.ReadDocument(Path, new Where(Path));
        doc.Expect(ContentKind.Scene);
        ContentDocument.OnlyKeys(doc.Root, doc.Where, "a scene file", "format", "kind", "name", "objects");
        if (doc.Root.TryGetProperty("name", out var name) && Name == ContentPath.NameOf(Path))
            Name = name.ValueKind == JsonValueKind.String && name.GetString()!.Length > 0 ? name.GetString()! : throw doc.Where.At("name").Expected("a scene name", name);
        var entries = new List<JsonElement>();
        if (doc.Root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                throw doc.Where.At("objects").Expected("a list of object entries", objects);
            entries.AddRange(objects.EnumerateArray());
        }
        _total = 1 + 2 * entries.Count;
        _done = 1;
        yield return _done;

        var builder = new TreeBuilder(_session, _scope);
        var ends = new int[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            builder.Create(entries[i], null, doc.Where);
            ends[i] = builder.PendingCount;
            _done++;
            yield return _done;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            builder.Apply(i == 0 ? 0 : ends[i - 1], ends[i]);
            _done++;
            yield return _done;
        }
    }
}
