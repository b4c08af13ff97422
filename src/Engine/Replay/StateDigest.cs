using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A 64-bit fingerprint of a world's state at the end of a frame: every active object's name
/// and world position (interface elements by name only), the published values (level, counts, currency) and whatever the game
/// adds through <see cref="Contributors"/> (its stored values). Two runs that did the same thing
/// have the same digest at every frame; the first frame where they differ is where they parted.
/// </summary>
public static class StateDigest
{
    /// <summary>Extra state a game folds into the digest (stored values, say), called in a fixed order.</summary>
    public static List<Action<World, DigestWriter>> Contributors(World world) =>
        world.GetOrAddService(_ => new ContributorList()).Items;

    public static ulong Of(World world)
    {
        var writer = new DigestWriter();
        foreach (var scene in world.LiveScenes())
        {
            writer.Add(scene.Name);
            foreach (var root in scene._roots)
                Walk(root, writer);
        }
        foreach (var (key, value) in GameState.Current.Snapshot())
        {
            writer.Add(key);
            writer.Add(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        }
        foreach (var contribute in Contributors(world))
            contribute(world, writer);
        return writer.Value;
    }

    private static void Walk(GameObject go, DigestWriter writer)
    {
        if (!go._activeInHierarchy)
            return;
        writer.Add(go.Name);
        // Interface elements are laid out when drawn, so only a window places them: they are left out.
        if (go.GetComponent<RectTransform>() is null)
            writer.Add(go.Transform.Position);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].GameObject, writer);
    }

    private sealed class ContributorList
    {
        public readonly List<Action<World, DigestWriter>> Items = new();
    }
}

/// <summary>Folds values into a digest (FNV-1a over their bytes); positions are rounded to 1e-4 so the text of a float never matters.</summary>
public sealed class DigestWriter
{
    private const ulong Prime = 1099511628211UL;

    public ulong Value { get; private set; } = 14695981039346656037UL;

    public void Add(long value)
    {
        ulong h = Value;
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (i * 8));
            h *= Prime;
        }
        Value = h;
    }

    public void Add(string text)
    {
        ulong h = Value;
        foreach (char c in text)
        {
            h ^= c;
            h *= Prime;
        }
        h ^= 0xff;
        h *= Prime;
        Value = h;
    }

    public void Add(Vector3 v)
    {
        Add((long)MathF.Round(v.X * 10000f));
        Add((long)MathF.Round(v.Y * 10000f));
        Add((long)MathF.Round(v.Z * 10000f));
    }
}
