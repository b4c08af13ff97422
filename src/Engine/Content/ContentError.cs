using System.Text;

namespace Pavo.Engine;

/// <summary>
/// The first fault found in a content file: where it is (the file, the object id, the component
/// and the field, as far as they apply) and what was expected there.
/// </summary>
public sealed record ContentError(string File, string ObjectId, string Component, string Field, string Problem)
{
    /// <summary>One line a designer can act on, e.g.
    /// <c>scenes/count.json, object 'gate1', component PAVO_Gate, field 'Operation': expected a text, found a number</c>.</summary>
    public string Message
    {
        get
        {
            var text = new StringBuilder(File.Length == 0 ? "(no file)" : File);
            if (ObjectId.Length > 0)
                text.Append(", object '").Append(ObjectId).Append('\'');
            if (Component.Length > 0)
                text.Append(", component ").Append(Component);
            if (Field.Length > 0)
                text.Append(", field '").Append(Field).Append('\'');
            return text.Append(": ").Append(Problem).ToString();
        }
    }

    public override string ToString() => Message;
}
