using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Pavo.Engine.Storage;

/// <summary>
/// Shapes the serializer's contract for plain records: fields only, base class fields first,
/// each class's fields in declaration order (the serializer's own order puts derived members
/// first and properties before fields), and null in the text for a list or nested record
/// keeps the field's default instead of leaving a null behind.
/// </summary>
internal static class PlainRecordContract
{
    public static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;

        var fields = new List<(JsonPropertyInfo Property, FieldInfo Field)>();
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is FieldInfo field && !field.IsStatic)
                fields.Add((property, field));
        }
        fields.Sort(static (a, b) => CompareDeclarationOrder(a.Field, b.Field));

        info.Properties.Clear();
        foreach (var (property, field) in fields)
        {
            if (property.Set is { } set && KeepsDefaultOnNull(field.FieldType))
                property.Set = (target, value) =>
                {
                    if (value is not null)
                        set(target, value);
                };
            info.Properties.Add(property);
        }
    }

    private static bool KeepsDefaultOnNull(Type type) =>
        !type.IsValueType && type != typeof(string) && type != typeof(object);

    private static int CompareDeclarationOrder(FieldInfo a, FieldInfo b)
    {
        if (a.DeclaringType != b.DeclaringType)
            return Depth(a.DeclaringType).CompareTo(Depth(b.DeclaringType));
        return a.MetadataToken.CompareTo(b.MetadataToken);
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }
}
