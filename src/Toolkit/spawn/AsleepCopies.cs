namespace Pavo.Toolkit.Spawn;

/// <summary>
/// Copies of a template made ahead of their use and kept asleep in the world's detached area,
/// exactly as a fresh copy stands before it is placed: nothing of it has woken or run. Placing
/// one later wakes it where it shows, as <c>Instantiate(template, position, rotation, parent)</c>
/// would, so that the frame that shows it makes no copy.
/// </summary>
internal static class AsleepCopies
{
    /// <summary>A copy of <paramref name="template"/>, asleep in the detached area.</summary>
    public static GameObject Make(GameObject template)
    {
        var world = template.World;
        // Made under an inactive holder, so that it does not wake; switched off while it leaves
        // the holder, then given back its own switch in the detached area, where nothing runs.
        var holder = new GameObject("Asleep", world.ActiveScene);
        holder.SetActive(false);
        var copy = EngineObject.Instantiate(template, holder.Transform, false);
        bool on = copy.ActiveSelf;
        copy.SetActive(false);
        world.MoveToScene(copy, world.Limbo);
        copy.SetActive(on);
        EngineObject.DestroyImmediate(holder);
        World.KnowUpdates(copy);
        return copy;
    }

    /// <summary>Places a copy made by <see cref="Make"/> and lets it join the scenes, as a new copy is placed and joins.</summary>
    public static GameObject Place(GameObject copy, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var t = copy.Transform;
        if (parent is not null)
            t.SetParent(parent, false);
        t.Position = position;
        t.Rotation = rotation;
        if (parent is null)
            copy.World.MoveToScene(copy, copy.World.ActiveScene);
        return copy;
    }
}
