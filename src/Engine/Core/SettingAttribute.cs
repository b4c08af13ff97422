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
