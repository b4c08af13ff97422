namespace Pavo.Engine;

/// <summary>A loaded template: its root object (detached, never live), its ids and the assets it uses.</summary>
internal sealed record ContentTemplate(string Path, GameObject Root, IReadOnlyDictionary<string, GameObject> Ids, IReadOnlyCollection<DataAsset> Assets);
