/*
 * Runs a table of hierarchy and body changes against a small scene and compares the contact events
 * that follow. Each case builds the same rig in a headless host, lets the first contact settle,
 * clears the journal, applies its change and runs on. Probes on the rig's objects write to that
 * one journal, so the order of exits and enters across objects is visible.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Physics;

// Which body a volume moves with is worked out again only for the volumes a change can
// reach; these cases check each kind of change still reaches them. The holder's volumes sit
// in a gate from the start, so the body object that hears the gate tells which body they
// belong to.
public class AttachmentTests
{
    /// <summary>
    /// The objects a change can act on. Holder is a child of Middle, Middle of Outer, and Other
    /// stands apart; Outer and Other start with bodies.
    /// </summary>
    public sealed class Rig
    {
        public required GameObject Outer, Middle, Holder, Other;
    }

    /// <summary>
    /// Each row holds a label for the failure message, the change, and the exact events expected
    /// after it. An empty list means the volumes keep their body, so no event may appear.
    /// </summary>
    public static TheoryData<string, Action<Rig>, string[]> Changes => new()
    {
        { "a body added between the volume and its body", r => Body(r.Middle), ["outer:exit:gate", "middle:enter:gate"] },
        { "a body added on the volume's own object", r => Body(r.Holder), ["outer:exit:gate"] },
        { "a body added above its body", r => Body(Above(r.Outer)), [] },
        { "its body destroyed", r => EngineObject.Destroy(r.Outer.GetComponent<RigidBody>()!), ["outer:exit:gate"] },
        { "its body destroyed under a body further up", r =>
            {
                // The upper body has to exist before Outer's is destroyed, so that the volumes
                // have another body to pass to.
                Body(Above(r.Outer));
                EngineObject.Destroy(r.Outer.GetComponent<RigidBody>()!);
            }, ["outer:exit:gate", "above:enter:gate"] },
        { "the volume's object moved under another body", r => r.Holder.Transform.SetParent(r.Other.Transform), ["outer:exit:gate", "other:enter:gate"] },
        { "an object between moved under another body", r => r.Middle.Transform.SetParent(r.Other.Transform), ["outer:exit:gate", "other:enter:gate"] },
        { "its body's object moved under another body", r => r.Outer.Transform.SetParent(r.Other.Transform), [] },
        { "an unrelated object moved", r => r.Other.Transform.SetParent(r.Outer.Transform), [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_body_moves_the_contacts_to_the_new_body_object(string name, Action<Rig> change, string[] expected)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var rig = new Rig
        {
            Outer = Probe("outer", null, journal),
            Middle = null!,
            Holder = null!,
            Other = Probe("other", null, journal),
        };
        Body(rig.Outer);
        Body(rig.Other);
        rig.Middle = Probe("middle", rig.Outer, journal);
        // The holder gets no probe, so when it gains its own body only Outer's exit is recorded.
        rig.Holder = new GameObject("holder");
        rig.Holder.Transform.SetParent(rig.Middle.Transform);
        // Three separate boxes, 0.25 wide at 0.3 spacing, move together; the single expected enter
        // shows that contacts are reported per body object, not per volume.
        for (int i = 0; i < 3; i++)
        {
            var box = rig.Holder.AddComponent<BoxVolume>();
            box.IsTrigger = true;
            box.Center = new Vector3(i * 0.3f, 0f, 0f);
            box.Size = new Vector3(0.25f);
        }
        PhysicsScene.Box("gate", Vector3.Zero, new Vector3(4f, 2f, 2f), trigger: true);
        host.RunFrame();
        Assert.Equal(["outer:enter:gate"], journal);
        // Dropping the initial enter leaves only events caused by the change.
        journal.Clear();

        change(rig);
        // The second frame would also reveal an event that is repeated or arrives late.
        host.RunFrames(2);
        Assert.True(expected.SequenceEqual(journal), $"{name}: {string.Join(", ", journal)}");
    }

    private static GameObject Probe(string name, GameObject? parent, List<string> journal)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.Transform.SetParent(parent.Transform);
        go.AddComponent<ContactProbe>().Journal = journal;
        return go;
    }

    /// <summary>
    /// A kinematic body is not moved by forces, so the rig stays in the gate and events come only
    /// from the change.
    /// </summary>
    private static void Body(GameObject go)
    {
        var body = go.AddComponent<RigidBody>();
        body.IsKinematic = true;
    }

    /// <summary>
    /// Puts a new probed object over go, writing to the same journal. It has no body yet; callers
    /// add one to the returned object.
    /// </summary>
    private static GameObject Above(GameObject go)
    {
        var journal = go.GetComponent<ContactProbe>()!.Journal;
        var above = Probe("above", null, journal);
        go.Transform.SetParent(above.Transform);
        return above;
    }
}
