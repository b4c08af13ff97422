namespace Pavo.Engine;

/// <summary>An entry of one of the render registry's lists that remembers where it stands in it.</summary>
internal interface IRegistryEntry
{
    /// <summary>Its index in the list while running, -1 otherwise.</summary>
    int RegistryIndex { get; set; }
}
