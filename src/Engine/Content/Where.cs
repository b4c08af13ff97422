using System.Text.Json;

namespace Pavo.Engine;

/// <summary>Where in a content file the loader is: the file, the object id, the component and the field path.</summary>
internal readonly record struct Where(string File, string ObjectId = "", string Component = "", string Field = "")
{
    public ContentException Fail(string problem) => new(new ContentError(File, ObjectId, Component, Field, problem));

    public Where Object(string id) => new(File, id);

    public Where OnComponent(string name) => this with { Component = name, Field = "" };

    public Where At(string field) => this with { Field = Field.Length == 0 ? field : Field + "." + field };

    public Where Item(int index) => this with { Field = Field + "[" + index + "]" };

    public Where Item(string key) => this with { Field = Field + "[\"" + key + "\"]" };

    /// <summary>"expected X, found Y", naming the kind of JSON value that was there.</summary>
    public ContentException Expected(string what, JsonElement found) => Fail($"expected {what}, found {Describe(found)}");

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(e.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
