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
