/*
 * Gives the physics tests their scene objects and a written record of contacts. The factory
 * methods place an object, add its volume and, if given a journal, attach a probe that appends a
 * line for each contact callback. Passing one list to several objects keeps their events in the
 * order they happened.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Physics;

/// <summary>Writes the contact callbacks its object receives into a shared journal, as "name:enter:other".</summary>
public sealed class ContactProbe : Behaviour
{
    /// <summary>
    /// The factories replace this list with the shared one. A probe added by hand writes to its own
    /// until that is done.
    /// </summary>
    public List<string> Journal = new();

    protected override void OnTriggerEnter(Volume other) => Journal.Add($"{Name}:enter:{other.Name}");

    protected override void OnTriggerExit(Volume other) => Journal.Add($"{Name}:exit:{other.Name}");

    /// <summary>
    /// Solid contacts are written as "hit" and "part", which keeps them apart from a trigger's
    /// "enter" and "exit".
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => Journal.Add($"{Name}:hit:{collision.GameObject.Name}");

    protected override void OnCollisionExit(Collision collision) => Journal.Add($"{Name}:part:{collision.GameObject.Name}");
}

/// <summary>Builds the small scenes the physics tests share.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Volumes are triggers by default, so solid ones need trigger: false.
    /// </summary>
    public static BoxVolume Box(string name, Vector3 position, Vector3 size, bool trigger = true, List<string>? journal = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxVolume>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (journal is not null)
            go.AddComponent<ContactProbe>().Journal = journal;
        return box;
    }

    public static SphereVolume Sphere(string name, Vector3 position, float radius, bool trigger = true, List<string>? journal = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereVolume>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        if (journal is not null)
            go.AddComponent<ContactProbe>().Journal = journal;
        return sphere;
    }
}
