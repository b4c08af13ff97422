/*
 * Turns the text of a content file into a checked header and a JSON tree, or throws a fault that
 * names the place. Read fetches the text from a source and hands it to Parse, which creates the
 * instances, so a document in hand has a supported format and a known kind. The keys beyond those
 * two are not judged here: loaders call Expect and OnlyKeys before they read the rest of Root.
 */
using System.Text.Json;

namespace Pavo.Engine;

/// <summary>
/// A parsed content file: JSON with comments and trailing commas, whose first key is the
/// format version and whose second names the kind of file.
/// </summary>
internal sealed class ContentDocument
{
    /// <summary>The format this engine writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Refusing duplicate keys leaves one value for each lookup by name; nesting deeper than 128
    /// fails as unreadable JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = 128,
    };

    private ContentDocument(string path, ContentKind kind, JsonElement root)
    {
        Path = path;
        Kind = kind;
        Root = root;
    }

    public string Path { get; }

    public ContentKind Kind { get; }

    public JsonElement Root { get; }

    public Where Where => new(Path);

    public static ContentDocument Read(ContentSource source, string path)
    {
        var where = new Where(path);
        string text;
        try
        {
            // This failure passes the catch below, whose filter takes only I/O and access
            // exceptions.
            if (!source.TryRead(path, out text))
                throw where.Fail($"no such content file (looked in {source.Describe()})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw where.Fail("the file cannot be read: " + e.Message);
        }
        return Parse(path, text);
    }

    public static ContentDocument Parse(string path, string text)
    {
        var where = new Where(path);
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            // The clone outlives the JsonDocument, whose disposal would make its own elements
            // unusable.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var at = e.LineNumber is long line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw where.Fail($"not readable JSON{at}: {FirstSentence(e.Message)}");
        }
        catch (ArgumentException e)
        {
            throw where.Fail("not readable JSON: " + e.Message);
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw where.Expected("an object with \"format\" first", root);

        using var keys = root.EnumerateObject();
        // Enumeration follows file order, which is what makes this a test of the first key; an
        // empty object fails here too.
        if (!keys.MoveNext() || keys.Current.Name != "format")
            throw where.Fail($"the first key must be \"format\" (this game reads format {FormatVersion})");
        var format = keys.Current.Value;
        // TryGetInt32 throws on a non-number, so the value kind is tested first; 1.5, 0 and values
        // beyond int are refused.
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version) || version < 1)
            throw where.At("format").Expected("a format number", format);
        if (version > FormatVersion)
            throw where.At("format").Fail($"the file has format {version}, newer than this game reads ({FormatVersion})");

        if (!root.TryGetProperty("kind", out var kindValue))
            throw where.Fail("missing \"kind\": one of scene, template, asset, build, settings");
        // A non-string becomes null and falls to the last arm below, since GetString would throw
        // on a number.
        var kind = kindValue.ValueKind == JsonValueKind.String ? kindValue.GetString() : null;
        ContentKind parsed = kind switch
        {
            "scene" => ContentKind.Scene,
            "template" => ContentKind.Template,
            "asset" => ContentKind.Asset,
            "build" => ContentKind.Build,
            "settings" => ContentKind.Settings,
            _ => throw where.At("kind").Expected("one of scene, template, asset, build, settings", kindValue),
        };
        return new ContentDocument(path, parsed, root);
    }

    /// <summary>Fails unless every key of <paramref name="obj"/> is one of <paramref name="allowed"/>.</summary>
    public static void OnlyKeys(JsonElement obj, Where where, string what, params string[] allowed)
    {
        // Names match by exact case, and obj must already be a JSON object or the enumeration
        // throws.
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw where.Fail($"unknown key \"{p.Name}\" in {what} (expected {string.Join(", ", allowed)})");
        }
    }

    public void Expect(ContentKind kind)
    {
        if (Kind != kind)
            throw Where.Fail($"expected a {kind.ToString().ToLowerInvariant()} file, but it is a {Kind.ToString().ToLowerInvariant()} file");
    }

    private static string FirstSentence(string message)
    {
        // Drops the position that JsonException appends, as Parse reports it already: "Bad value.
        // LineNumber: 0 | ..." becomes "Bad value."
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
