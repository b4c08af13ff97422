using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Characters;

/// <summary>
/// The smallest growing-head level: a camera, and a character with road movement (standing
/// still unless a test gives it a speed), a kinematic body, an animator and a head of the
/// given size. Contacts are handed to the character directly.
/// </summary>
public sealed class BigBrainRig : IDisposable
{
    public const int EndLineLayer = 13;

    public BigBrainRig(float headScale = 1f, int seed = 0)
    {
        Host = new HeadlessHost(seed: seed);
        Camera = new GameObject("Camera") { Tag = Engine.Camera.MainCameraTag };
        Camera.AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0f, 6f, -8f);

        Character = new GameObject("Character") { Tag = "Character" };
        Character.SetActive(false);
        Road = Character.AddComponent<PAVO_RoadMovement>();
        Road.RoadConstraints = new Vector2(-4f, 4f);
        Road.ForwardSpeed = 0f;
        Road.SmoothMovement = false;
        Road.EnableRotation = false;
        Body = Character.AddComponent<RigidBody>();
        Body.IsKinematic = true;
        Body.UseGravity = false;
        Animator = Character.AddComponent<Animator>();
        Head = new GameObject("Head").Transform;
        Head.SetParent(Character.Transform, false);
        Head.LocalPosition = new Vector3(0f, 1.5f, 0f);
        Head.LocalScale = new Vector3(headScale);

        Brain = Character.AddComponent<CharacterControl_BigBrain>();
        Brain.CharacterHead = Head;
        Brain.EndLineMask = LayerMask.FromLayers(EndLineLayer);
        Brain.MoveSpeedAtEnd = 4f;
        Brain.CameraOffset = new Vector3(0f, 3f, -4f);
        Brain.CameraRotation = new Vector3(20f, 0f, 0f);
        Brain.CameraOffsetSpeed = 2f;
        Brain.AnimationController = Animator;
        Brain.Run_bool = "Run";
        Brain.Win_bool = "Win";
        Brain.Defeated_bool = "Defeated";
        Brain.EndLineRun_bool = "EndLineRun";
        Brain.OnLoseEvent.AddListener(() => Losses++);
        Brain.OnWinEvent.AddListener(() => Wins++);
        Brain.EndLineTriggerEvent.AddListener(() => EndLines++);
        Character.SetActive(true);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public GameObject Camera { get; }

    public GameObject Character { get; }

    public PAVO_RoadMovement Road { get; }

    public RigidBody Body { get; }

    public Animator Animator { get; }

    public Transform Head { get; }

    public CharacterControl_BigBrain Brain { get; }

    public int Losses { get; private set; }

    public int Wins { get; private set; }

    public int EndLines { get; private set; }

    public float Dt => Host.FixedDeltaTime;

    /// <summary>A gate the character runs through.</summary>
    public PAVO_Gate PassGate(string text)
    {
        var go = new GameObject("Gate " + text) { Tag = CharacterControl_Count.GateTag };
        var gate = go.AddComponent<PAVO_Gate>();
        gate.GateText = text;
        Brain.Touch(go);
        return gate;
    }

    /// <summary>A throwable thing (a body without gravity or drag, a sound, a trigger volume) with a tag and a layer.</summary>
    public GameObject Throwable(string tag, int layer, string name = "Obstacle")
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        var body = go.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        go.AddComponent<AudioSource>().Clip = AudioClip.Tone("knock", Waveform.Sine, 440f, 0.5f);
        var box = go.AddComponent<BoxVolume>();
        box.IsTrigger = true;
        go.Transform.Position = new Vector3(0f, 0f, 30f);
        return go;
    }

    /// <summary>Hands the character a contact with a new throwable.</summary>
    public GameObject Hit(string tag, int layer)
    {
        var go = Throwable(tag, layer);
        Brain.Touch(go);
        return go;
    }

    public void CrossEndLine() => Brain.Touch(new GameObject("End line") { Layer = EndLineLayer });

    public void Dispose() => Host.Dispose();
}
