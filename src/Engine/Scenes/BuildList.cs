/*
 * Reads the build file into an ordered, validated list of scenes and finds them by name or content
 * path. Read checks that the file exists and hands its document to Parse, which throws an error
 * carrying the place in the document at the first bad entry, so a list is never partly built.
 */
using System.Text.Json;

namespace Pavo.Engine;

/// <summary>One scene of the build list: its name and its content file.</summary>
public readonly record struct BuildScene(int Index, string Name, string File);

/// <summary>
/// The ordered scenes of the build (<c>build.json</c> at the content root): scenes are loaded by
/// their name or their index in this list.
/// </summary>
public sealed class BuildList
{
    public const string FileName = "build.json";

    private BuildList(IReadOnlyList<BuildScene> scenes) => Scenes = scenes;

    public static BuildList Empty { get; } = new([]);

    public IReadOnlyList<BuildScene> Scenes { get; }

    public int Count => Scenes.Count;

    /// <summary>
    /// The comparison is exact and case-sensitive. Parse rejects repeated names, so at most one
    /// scene matches.
    /// </summary>
    public BuildScene? Find(string name)
    {
        foreach (var s in Scenes)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }

    public BuildScene? FindByFile(string file)
    {
        // Parse stores normalized paths, so the argument must be normalized the same way to match.
        // A null result for an unusable path equals no stored file.
        var normalized = ContentPath.Normalize(file);
        foreach (var s in Scenes)
        {
            if (s.File == normalized)
                return s;
        }
        return null;
    }

    /// <summary>The build list of the library's content; an empty list when there is no build file.</summary>
    public static ContentResult<BuildList> Read(ContentLibrary library)
    {
        // An absent file succeeds with the shared Empty list; only a file that exists is parsed
        // and can be rejected.
        if (!library.Source.TryRead(FileName, out _))
            return ContentResult<BuildList>.Success(Empty);
        return library.Run(_ => Parse(library.ReadDocument(FileName, new Where(FileName)), library));
    }

    internal static BuildList Parse(ContentDocument doc, ContentLibrary library)
    {
        doc.Expect(ContentKind.Build);
        ContentDocument.OnlyKeys(doc.Root, doc.Where, "the build list", "format", "kind", "scenes");
        var scenes = new List<BuildScene>();
        // A missing "scenes" key means no scenes, while a present value that isn't an array is an
        // error.
        if (!doc.Root.TryGetProperty("scenes", out var list))
            return new BuildList(scenes);
        var where = doc.Where.At("scenes");
        if (list.ValueKind != JsonValueKind.Array)
            throw where.Expected("a list of {\"name\", \"file\"}", list);
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var at = where.Item(i);
            if (entry.ValueKind != JsonValueKind.Object)
                throw at.Expected("a scene {\"name\", \"file\"}", entry);
            ContentDocument.OnlyKeys(entry, at, "a build list scene", "name", "file");
            var name = Text(entry, "name", at);
            var file = ContentPath.Normalize(Text(entry, "file", at))
                ?? throw at.At("file").Fail("not a content path (relative to the content folder, with no '..')");
            // Only names must be unique. Two scenes may share a file, and FindByFile then returns
            // the earlier one.
            if (scenes.Any(s => s.Name == name))
                throw at.At("name").Fail($"the scene name '{name}' is listed twice");
            if (!library.Source.TryRead(file, out _))
                throw at.At("file").Fail($"no content file '{file}'");
            // Since bad entries throw instead of being skipped, Index always equals the position
            // in Scenes.
            scenes.Add(new BuildScene(i, name, file));
            i++;
        }
        return new BuildList(scenes);
    }

    private static string Text(JsonElement entry, string key, Where where)
    {
        // The kind is tested before GetString, which throws on numbers or objects. An empty text
        // is refused like a missing key.
        if (!entry.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0)
            throw where.At(key).Fail($"a build list scene needs a \"{key}\" text");
        return value.GetString()!;
    }
}
