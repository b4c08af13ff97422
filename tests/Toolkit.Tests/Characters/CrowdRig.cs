/*
 * Builds a small crowd level in a headless host and gives tests direct handles on its parts. The
 * constructor makes the templates, wires up the inactive character, applies the test's setup, and
 * only then activates it and runs one frame. Tests then drive the crowd through PassGate or its
 * own methods, advance Host by hand, and must dispose the rig to release the host.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Characters;

/// <summary>
/// The smallest crowd level: a character with road movement on a (-4, 4) road, a member
/// holder, a box holder, a member template and a splat template. Nothing moves forward
/// unless a test gives the road a speed.
/// </summary>
public sealed class CrowdRig : IDisposable
{
    public CrowdRig(int startAmount = 1, float toPositionDelta = 0.5f, Action<CharacterControl_Count>? setup = null)
    {
        Host = new HeadlessHost();
        Splat = GameObject.CreateDetached("Splat");
        EnemySplat = GameObject.CreateDetached("EnemySplat");

        Member = GameObject.CreateDetached("Runner");
        var child = Member.AddComponent<CharacterControl_Count_Child>();
        child.ToPositionDelta = toPositionDelta;
        // A single splat in each list leaves no choice, so tests know which template a death
        // copies.
        child.SplatList = [Splat];
        child.EnemySplatList = [EnemySplat];
        child.JumpForce = 6f;
        var memberBox = Member.AddComponent<BoxVolume>();
        memberBox.IsTrigger = true;
        memberBox.Size = new Vector3(0.2f, 1f, 0.2f);
        // Members are moved by their easing (there is no ground to stand on here).
        Member.AddComponent<RigidBody>().IsKinematic = true;

        var reference = GameObject.CreateDetached("Box reference");
        Reference = reference.AddComponent<BoxVolume>();
        Reference.IsTrigger = true;
        // Differs from the member's own box, so a test can tell that the crowd's boxes are sized
        // after this one.
        Reference.Size = new Vector3(0.3f, 1f, 0.3f);
        Reference.Center = new Vector3(0f, 0.5f, 0f);

        Character = new GameObject("Character") { Tag = "Character" };
        // Kept inactive while it is wired, so that the components wake with their fields and the
        // test's setup in place.
        Character.SetActive(false);
        Road = Character.AddComponent<PAVO_RoadMovement>();
        Road.RoadConstraints = new Vector2(-4f, 4f);
        Road.ForwardSpeed = 0f;
        Road.SmoothMovement = false;
        Road.EnableRotation = false;
        Character.AddComponent<RigidBody>().IsKinematic = true;
        Holder = new GameObject("Holder").Transform;
        Holder.SetParent(Character.Transform, false);
        Boxes = new GameObject("Boxes");
        Boxes.Transform.SetParent(Character.Transform, false);

        Crowd = Character.AddComponent<CharacterControl_Count>();
        Crowd.ChildPrefab = Member;
        Crowd.ChildHolder = Holder;
        Crowd.CollisionHolder = Boxes;
        Crowd.CollisionRef = Reference;
        Crowd.StartAmount = startAmount;
        // Counted rather than flagged, so that an event raised twice is noticed.
        Crowd.OnLoseEvent.AddListener(() => Losses++);
        Crowd.OnWinEvent.AddListener(() => Wins++);
        setup?.Invoke(Crowd);
        Character.SetActive(true);
        // After this the starting members exist, their ease has begun and the first batch of
        // spares is made.
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public GameObject Character { get; }

    public CharacterControl_Count Crowd { get; }

    public PAVO_RoadMovement Road { get; }

    public Transform Holder { get; }

    public GameObject Boxes { get; }

    public GameObject Member { get; }

    public BoxVolume Reference { get; }

    public GameObject Splat { get; }

    public GameObject EnemySplat { get; }

    public int Losses { get; private set; }

    public int Wins { get; private set; }

    /// <summary>
    /// Counts the holder's children, including any that is not a member.
    /// </summary>
    public int Count => Holder.ChildCount;

    /// <summary>
    /// The index is the place in the holder, so it shifts when an earlier member leaves. A child
    /// without the behaviour gives null despite the declared type.
    /// </summary>
    public CharacterControl_Count_Child MemberAt(int index) => Holder.GetChild(index).GameObject.GetComponent<CharacterControl_Count_Child>()!;

    /// <summary>
    /// Looked up one by one while enumerated; copy it to a list before changing the crowd.
    /// </summary>
    public IEnumerable<CharacterControl_Count_Child> Members => Enumerable.Range(0, Count).Select(MemberAt);

    /// <summary>
    /// Uses the crowd's current spacing, so it gives the expected place for the settings of the
    /// moment.
    /// </summary>
    public Vector3 SlotOf(int index) => CrowdFormation.Slot(index, Crowd.DistanceFactor, Crowd.Radius);

    /// <summary>Placed copies of a template (the templates themselves are detached).</summary>
    public int CountCopies(string name) => GameObject.FindObjectsOfType<Transform>()
        .Count(t => t.GameObject.Name == name && t.GameObject.Scene == Host.World.ActiveScene);

    /// <summary>A gate the crowd runs through (the contact itself is handed over directly).</summary>
    public PAVO_Gate PassGate(string text)
    {
        // A fresh gate each time, so an earlier one being collected cannot block this pass.
        var go = new GameObject("Gate " + text) { Tag = CharacterControl_Count.GateTag };
        var gate = go.AddComponent<PAVO_Gate>();
        gate.GateText = text;
        Crowd.Touch(go);
        return gate;
    }

    public void Dispose() => Host.Dispose();
}
