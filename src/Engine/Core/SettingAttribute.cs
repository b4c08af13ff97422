namespace Pavo.Engine;

/// <summary>
/// Marks a private field as a designer setting: content files may set it and copies of the
/// object keep it, as they do public fields. Content names it by a public name, the field's
/// own without its leading underscores and with a capital (<c>_isKinematic</c> is
/// <c>IsKinematic</c>), or <paramref name="name"/> when given; the field's own name is still
/// read, so files written with it keep loading.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute(string? name = null) : Attribute
{
    /// <summary>The name content uses, or null for the one made from the field's name.</summary>
    public string? Name { get; } = name;

    /// <summary>The name a designer setting has in content: a public field's own, a private one's public name.</summary>
    public static string ContentName(System.Reflection.FieldInfo field)
    {
        if (field.IsPublic)
            return field.Name;
        var given = (field.GetCustomAttributes(typeof(SettingAttribute), inherit: false) is [SettingAttribute a, ..] ? a.Name : null);
        if (!string.IsNullOrEmpty(given))
            return given;
        var bare = field.Name.TrimStart('_');
        return bare.Length == 0 ? field.Name : char.ToUpperInvariant(bare[0]) + bare[1..];
    }
}

/// <summary>Marks a public field as run-time state: content files cannot set it and copies reset it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSettingAttribute : Attribute
{
}

/// <summary>The names a component class was known by before a rename, so old content still loads.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class FormerNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// The range a designer setting must lie in. Content that sets the field outside it is refused
/// at load with a message naming the file, the object and the field. On a record field (a
/// range of two bounds, say) every number inside the record must lie in the range.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerRangeAttribute(double min, double max = double.PositiveInfinity) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    /// <summary>Null when <paramref name="value"/> (a number, or a record of numbers) lies in the range; else what is wrong.</summary>
    public string? Problem(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case float f:
                return f >= Min && f <= Max ? null : $"{f.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside its range, {Describe()}";
            case int or long or short or byte or double:
                double number = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
                return number >= Min && number <= Max ? null : $"{Text(number)} is outside its range, {Describe()}";
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string)
            return null;
        foreach (var field in Cloner.SettingsOf(type))
        {
            if (Problem(field.GetValue(value)) is { } inner)
                return field.Name.TrimStart('_') + " " + inner;
        }
        return null;
    }

    private string Describe() => double.IsPositiveInfinity(Max) ? $"{Text(Min)} or more" : $"{Text(Min)} to {Text(Max)}";

    private static string Text(double v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
