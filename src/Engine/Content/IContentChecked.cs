namespace Pavo.Engine;

/// <summary>
/// A plain record that completes or checks itself once content has set its fields (a grid
/// drawn as rows of text, for instance). A returned problem fails the load at that field,
/// with the file, the object and the field named; null means the record is fine.
/// </summary>
public interface IContentChecked
{
    string? ContentLoaded();
}
