namespace Pavo.Engine;

/// <summary>
/// Marks a private field as a designer setting: content files may set it and copies of the
/// object keep it, as they do public fields.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute
{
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
