using Pavo.Engine;

namespace Pavo.Toolkit.Combat;

/// <summary>The "by tag, or else by layer" test that gates and damage use to accept a contact.</summary>
internal static class ContactFilter
{
    public static bool HasTag(GameObject go, string[]? tags)
    {
        if (tags is null)
            return false;
        string tag = go.Tag;
        foreach (var t in tags)
        {
            if (t == tag)
                return true;
        }
        return false;
    }

    public static bool Accepts(GameObject go, string[]? tags, LayerMask layers)
        => HasTag(go, tags) || layers.Contains(go.Layer);
}
