/*
 * Builds a complete, headless shooting level in its constructor and exposes the parts so tests can
 * drive and inspect them. The order matters: the host comes first, then templates, then the
 * character, which is assembled while switched off and switched on only after the caller's setup
 * has run. One frame is played before the constructor returns, so a test starts from a crowd that
 * is already populated. After that, tests hand over gates and end lines as contacts and advance
 * time through the host, while listeners turn the crowd's events into counters. Disposing the rig
 * disposes the host.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Characters;

/// <summary>
/// The smallest shooting-crowd level: a character with road movement on a (-4, 4) road, a
/// sphere volume and a shooter holder, one shooter template per level (health 100, a muzzle,
/// a bullet template that does nothing) and a shot sound per level. Nothing moves forward.
/// </summary>
public sealed class ShootRig : IDisposable
{
    /// <summary>
    /// The number of levels sizes both the template and sound arrays, and spawnSpeed is the rate of
    /// level 1, in shots per second. Spares are asked for per level, so 6 spares with 2 levels make
    /// 12 waiting shooters.
    /// </summary>
    public ShootRig(int startAmount = 1, int levels = 3, float spawnSpeed = 10f, bool pool = true,
        Action<CharacterControl_ShootRunner>? setup = null, int spares = 0, int seed = 0)
    {
        // The seed fixes the random draws, which lets a test play two rigs with the same seed and
        // compare them value by value.
        Host = new HeadlessHost(seed: seed);
        // The template carries the same name LiveBullets searches for, so it has to stay detached
        // from the scene or it would be counted as a bullet in flight.
        Bullet = GameObject.CreateDetached("Bullet");
        Templates = new GameObject[levels];
        for (int level = 1; level <= levels; level++)
            Templates[level - 1] = MakeShooter(level, spawnSpeed, pool);

        Character = new GameObject("Shooters") { Tag = "Character" };
        // Kept off while components are added and wired, so the crowd does not start with its
        // holder, templates or sounds still unset.
        Character.SetActive(false);
        Road = Character.AddComponent<PAVO_RoadMovement>();
        // These are the limits for the character itself before the crowd's width is taken into
        // account; tests work out the narrowed limits from the same -4 and 4.
        Road.RoadConstraints = new Vector2(-4f, 4f);
        Road.ForwardSpeed = 0f;
        Road.SmoothMovement = false;
        Road.EnableRotation = false;
        Character.AddComponent<RigidBody>().IsKinematic = true;
        Sphere = Character.AddComponent<SphereVolume>();
        Sphere.IsTrigger = true;
        Holder = new GameObject("Holder").Transform;
        Holder.SetParent(Character.Transform, false);
        Actions = Character.AddComponent<PAVO_Action>();

        Sounds = new AudioSource[levels];
        for (int i = 0; i < levels; i++)
        {
            var sound = new GameObject("Shot " + (i + 1));
            sound.Transform.SetParent(Character.Transform, false);
            Sounds[i] = sound.AddComponent<AudioSource>();
            // Each level gets its own source and pitch: 400 for level 1, 500 for level 2, 600 for
            // level 3.
            Sounds[i].Clip = AudioClip.Tone("shot", Waveform.Square, 400f + 100f * i, 0.1f);
        }

        Crowd = Character.AddComponent<CharacterControl_ShootRunner>();
        Crowd.ChildHolder = Holder;
        Crowd.MovementSystem = Road;
        Crowd.ChildPrefabs = Templates;
        Crowd.StartAmount = startAmount;
        Crowd.ShootSoundEffects = Sounds;
        Crowd.Action = Actions;
        // Must match the layer CrossEndLine gives its object, otherwise the contact would not be
        // taken for an end line.
        Crowd.EndLineMask = LayerMask.FromLayers(EndLineLayer);
        // The listeners are attached before activation, so events raised during the first frame
        // are counted too.
        Crowd.OnLoseEvent.AddListener(() => Losses++);
        Crowd.OnWinEvent.AddListener(() => Wins++);
        Crowd.EndLineTriggerEvent.AddListener(() => EndZones++);
        // Shooters are built where they join unless a test asks for spares.
        Crowd.SpareShooters = spares;
        // Runs after the defaults above and before activation, so a test can override any of them
        // and the crowd starts with the final values.
        setup?.Invoke(Crowd);
        Character.SetActive(true);
        // Plays the crowd's first frame; with spares asked for, the first batch of them already
        // exists when the constructor returns.
        Host.RunFrame();
    }

    public const int EndLineLayer = 13;

    public HeadlessHost Host { get; }

    public GameObject Character { get; }

    public CharacterControl_ShootRunner Crowd { get; }

    public PAVO_RoadMovement Road { get; }

    public SphereVolume Sphere { get; }

    public Transform Holder { get; }

    public PAVO_Action Actions { get; }

    public GameObject Bullet { get; }

    public GameObject[] Templates { get; }

    public AudioSource[] Sounds { get; }

    public int Losses { get; private set; }

    public int Wins { get; private set; }

    public int EndZones { get; private set; }

    /// <summary>
    /// Counts the holder's children directly, so it shows a removed shooter at once, without
    /// waiting for the crowd to update its own number.
    /// </summary>
    public int Count => Holder.ChildCount;

    public CharacterControl_ShootRunner_Child ShooterAt(int index) => Holder.GetChild(index).GameObject.GetComponent<CharacterControl_ShootRunner_Child>()!;

    /// <summary>
    /// Evaluated lazily: the count is fixed when the property is read, but each shooter is looked
    /// up by index during the loop. Copy it with ToArray before doing anything that removes
    /// shooters, or later indexes will miss.
    /// </summary>
    public IEnumerable<CharacterControl_ShootRunner_Child> Shooters => Enumerable.Range(0, Count).Select(ShooterAt);

    /// <summary>Bullets in the scene that are switched on.</summary>
    public int LiveBullets => GameObject.FindObjectsOfType<Transform>()
        .Count(t => t.GameObject.Name == Bullet.Name && t.GameObject.ActiveInHierarchy);

    /// <summary>A gate of the given type and text that the crowd runs through (the contact is handed over directly).</summary>
    public PAVO_Gate PassGate(GateType type, string text)
    {
        var go = new GameObject($"Gate {type} {text}") { Tag = CharacterControl_Count.GateTag };
        var gate = go.AddComponent<PAVO_Gate>();
        gate.Type = type;
        gate.GateText = text;
        Crowd.Touch(go);
        return gate;
    }

    /// <summary>
    /// Each call makes a new object on the end line layer, so two calls are two separate contacts.
    /// </summary>
    public void CrossEndLine()
    {
        var line = new GameObject("End line") { Layer = EndLineLayer };
        Crowd.Touch(line);
    }

    /// <summary>
    /// Builds a detached template, so it neither fires nor shows up in scene searches; only the
    /// copies the crowd makes of it take part in play.
    /// </summary>
    private GameObject MakeShooter(int level, float spawnSpeed, bool pool)
    {
        var shooter = GameObject.CreateDetached("Shooter L" + level);
        var muzzle = GameObject.CreateDetached("Muzzle").Transform;
        muzzle.SetParent(shooter.Transform, false);
        muzzle.LocalPosition = new Vector3(0f, 0.5f, 0.4f);
        var child = shooter.AddComponent<CharacterControl_ShootRunner_Child>();
        child.Bullet = Bullet;
        child.SpawnPoint = muzzle;
        // The rate grows with the level: with spawnSpeed 4, level 1 fires 4 shots a second and
        // level 2 fires 8.
        child.SpawnSpeed = spawnSpeed * level;
        // With a life of one second, the bullets a shooter has in the air roughly equal its shots
        // per second. The bullet counts expected by the tests rest on this.
        child.LifeTime = 1f;
        child.UseObjectPool = pool;
        child.ToPositionDelta = 0.2f;
        var box = shooter.AddComponent<BoxVolume>();
        box.IsTrigger = true;
        shooter.AddComponent<RigidBody>().IsKinematic = true;
        var damage = shooter.AddComponent<PAVO_Damage>();
        // The cap that health gates run into, and the health a fresh shooter has to lose to be
        // defeated.
        damage.MaxHealth = 100f;
        damage.DefeatType = DestroyType.Destroy;
        // Copies of the template keep the connection pointed at their own shooter.
        damage.OnDefeat.Connections.Add(new EventConnection { Target = shooter, Component = nameof(CharacterControl_ShootRunner_Child), Method = nameof(CharacterControl_ShootRunner_Child.DestroyChild) });
        return shooter;
    }

    public void Dispose() => Host.Dispose();
}
