namespace Pavo.Engine;

/// <summary>The kinds of content file, named by the <c>"kind"</c> key after the format version.</summary>
public enum ContentKind
{
    /// <summary>Root objects loaded together as a scene.</summary>
    Scene = 0,

    /// <summary>One root object tree that scenes, templates and fields copy.</summary>
    Template = 1,

    /// <summary>One object of a data asset class, shared by every reference.</summary>
    Asset = 2,

    /// <summary>The build list: ordered scene names and their files.</summary>
    Build = 3,

    /// <summary>Content settings: the layer name table.</summary>
    Settings = 4,
}
