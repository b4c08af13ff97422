using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Characters;

/// <summary>
/// Spare shooters: after the crowd starts, a few shooters of each level's template it can
/// still reach are made each frame, woken and put away switched off, until
/// <see cref="SpareShooters"/> of each wait; the bullets they can have in the air at once are
/// made beside them. A gate that adds shooters, or an upgrade that swaps them, then switches
/// waiting ones on instead of building them, and their shots find their bullets waiting.
/// </summary>
public partial class CharacterControl_ShootRunner
{
    /// <summary>Spares of each level's template kept by a crowd whose content does not say.</summary>
    public const int DefaultSpareShooters = 24;

    /// <summary>The largest number of spares a designer may ask for, per template.</summary>
    public const int MaxSpareShooters = 1000;

    /// <summary>Spare shooters made per frame while the reserve fills (about 0.1 ms each).</summary>
    public const int SparesMadePerFrame = 4;

    /// <summary>Pooled bullets made per frame while the reserve fills.</summary>
    public const int ShotsMadePerFrame = 16;

    /// <summary>Cell entries of the trigger step's grid made ready per volume running or reserved.</summary>
    public const int CellsPerVolume = 4;

    /// <summary>The object the spares wait under; a child of the crowd, always inactive.</summary>
    public const string SpareRootName = "Spare shooters";

    /// <summary>
    /// How many shooters of each level's template (from the crowd's level up) are made ahead
    /// after the crowd starts, a few per frame, so that gates and upgrades switch shooters on
    /// instead of building them. 0 builds every shooter on the spot.
    /// </summary>
    [DesignerRange(0, MaxSpareShooters)] public int SpareShooters = DefaultSpareShooters;

    // Spares per level's template (entry CurrentLevel − 1 is the current level's).
    private List<CharacterControl_ShootRunner_Child>[] _spares = [];
    // Spares made so far per template: a spare that joins is not made again.
    private int[] _sparesMade = [];
    private Transform? _spareRoot;
    private bool _reserveDone;
    private bool _triggerRoomMade;
    private int _grewInFrame = -1;

    /// <summary>Spare shooters of the current level's template waiting to join.</summary>
    public int SpareCount => SparesOf(CurrentLevel - 1);

    /// <summary>Spare shooters of level <paramref name="level"/>'s template (from 1) waiting to join.</summary>
    public int SpareCountOf(int level) => SparesOf(level - 1);

    /// <summary>Whether every spare and its bullets have been made.</summary>
    public bool ReserveReady => _reserveDone;

    private int SparesOf(int index) => index >= 0 && index < _spares.Length ? _spares[index].Count : 0;

    private Transform SpareRoot
    {
        get
        {
            if (_spareRoot)
                return _spareRoot!;
            var go = new GameObject(SpareRootName, GameObject.Scene);
            go.SetActive(false);
            go.Transform.SetParent(Transform, false);
            _spareRoot = go.Transform;
            return _spareRoot;
        }
    }

    // Late in the frame, after this frame's gates have taken what they need; not in the
    // frame the crowd grew, whose work that growth is.
    protected override void LateUpdate()
    {
        if (!_reserveDone && _grewInFrame != Time.FrameCount)
            FillReserve(SparesMadePerFrame, ShotsMadePerFrame);
    }

    /// <summary>Makes up to <paramref name="shooters"/> spares and <paramref name="shots"/> pooled bullets toward the reserve.</summary>
    internal void FillReserve(int shooters, int shots)
    {
        var holder = ChildHolder;
        int levels = ChildPrefabs?.Length ?? 0;
        if (holder is null || SpareShooters <= 0 || levels == 0 || NumberOfChilds == 0 || _endTrigger)
        {
            _reserveDone = true;
            return;
        }
        if (_spares.Length != levels)
        {
            _spares = new List<CharacterControl_ShootRunner_Child>[levels];
            for (int i = 0; i < levels; i++)
                _spares[i] = new List<CharacterControl_ShootRunner_Child>(SpareShooters);
            _sparesMade = new int[levels];
        }
        if (!_triggerRoomMade)
        {
            _triggerRoomMade = true;
            var physics = PhysicsWorld.Of(GameObject.World);
            int room = TriggerRoomWanted();
            physics.ReserveTriggerVolumes(room);
            // Bullets and a break's pieces shrink the trigger grid's cells to about their size;
            // the level's gates and crates then cover several cells each.
            physics.ReserveTriggerCells(CellsPerVolume * (physics.VolumeCount + room));
            // Jitter bodies for the shooters that join and for the pieces of the level's breaks
            // (the game's loader has made them already; a world without it makes them here).
            physics.ReserveBodies(PhysicsWorld.MaxSpareBodies);
            // Room in the frame's and the drawing's lists for every spare and bullet joining.
            GameObject.World.ReserveBehaviours(BehavioursWanted());
            RenderRegistry.Of(GameObject.World).Reserve(SpareShooters * levels, SpareShooters * levels);
        }
        bool done = true;
        for (int index = Math.Max(CurrentLevel - 1, 0); index < levels; index++)
        {
            var template = ChildPrefabs![index];
            var shooter = template ? template.GetComponent<CharacterControl_ShootRunner_Child>() : null;
            if (shooter is null)
                continue;
            while (shooters > 0 && _sparesMade[index] < SpareShooters)
            {
                _spares[index].Add(MakeSpare(template!, holder));
                _sparesMade[index]++;
                shooters--;
            }
            if (_sparesMade[index] < SpareShooters)
                done = false;
            if (shooter.UseObjectPool && shooter.Bullet)
            {
                var pools = BulletPools.Of(GameObject.World);
                int wanted = ShotsWanted(shooter, SpareShooters + (index == CurrentLevel - 1 ? NumberOfChilds : 0));
                int have = pools.CountOf(shooter.Bullet!);
                if (have < wanted && shots > 0)
                {
                    int make = Math.Min(wanted - have, shots);
                    pools.Reserve(shooter.Bullet!, have + make);
                    shots -= make;
                }
                if (pools.CountOf(shooter.Bullet!) < wanted)
                    done = false;
            }
        }
        _reserveDone = done;
    }

    // The trigger step's room for every spare's box and every bullet the reserve makes.
    private int TriggerRoomWanted()
    {
        int room = 0;
        for (int index = Math.Max(CurrentLevel - 1, 0); index < ChildPrefabs!.Length; index++)
        {
            var template = ChildPrefabs[index];
            var shooter = template ? template.GetComponent<CharacterControl_ShootRunner_Child>() : null;
            if (shooter is null)
                continue;
            room += SpareShooters;
            if (shooter.UseObjectPool && shooter.Bullet)
                room += ShotsWanted(shooter, SpareShooters + NumberOfChilds);
        }
        return room;
    }

    // The behaviours of every spare and bullet the reserve makes, when all of them run.
    private int BehavioursWanted()
    {
        int count = 0;
        for (int index = Math.Max(CurrentLevel - 1, 0); index < ChildPrefabs!.Length; index++)
        {
            var template = ChildPrefabs[index];
            var shooter = template ? template.GetComponent<CharacterControl_ShootRunner_Child>() : null;
            if (shooter is null)
                continue;
            count += SpareShooters * template!.GetComponentsInChildren<Behaviour>(true).Count;
            if (shooter.UseObjectPool && shooter.Bullet)
                count += ShotsWanted(shooter, SpareShooters + NumberOfChilds) * shooter.Bullet!.GetComponentsInChildren<Behaviour>(true).Count;
        }
        return count;
    }

    /// <summary>Bullets that <paramref name="shooters"/> shooters like <paramref name="shooter"/> have in the air at once.</summary>
    private static int ShotsWanted(CharacterControl_ShootRunner_Child shooter, int shooters)
    {
        int perShooter = (int)MathF.Ceiling(MathF.Max(shooter.LifeTime, 0f) * MathF.Max(shooter.SpawnSpeed, 0f)) + 1;
        return (int)Math.Min((long)shooters * perShooter, MaxReservedShots);
    }

    // Made in the holder, so that it wakes as a shooter made there would, and put away in the
    // same call; its body goes back to the physics world's spares while it waits.
    private CharacterControl_ShootRunner_Child MakeSpare(GameObject template, Transform holder)
    {
        var copy = Instantiate(template, holder.Position, Quaternion.Identity, holder);
        var shooter = copy.GetComponent<CharacterControl_ShootRunner_Child>()!;
        shooter.PrepareSpare();
        if (copy.GetComponent<RigidBody>() is { } body)
            body.Simulated = false;
        copy.Transform.SetParent(SpareRoot, false);
        return shooter;
    }

    /// <summary>
    /// A spare of <paramref name="template"/> (level <paramref name="index"/> + 1) switched on
    /// in the holder, standing where a new copy made at <paramref name="position"/> would;
    /// null when none waits.
    /// </summary>
    private CharacterControl_ShootRunner_Child? TakeSpare(int index, GameObject template, Transform holder, Vector3 position)
    {
        if (index < 0 || index >= _spares.Length)
            return null;
        var list = _spares[index];
        while (list.Count > 0)
        {
            var shooter = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!shooter)
                continue;
            _grewInFrame = Time.FrameCount;
            var t = shooter.Transform;
            var from = template.Transform;
            t.LocalPosition = from.LocalPosition;
            t.LocalRotation = from.LocalRotation;
            t.LocalScale = from.LocalScale;
            if (shooter.GetComponent<RigidBody>() is { } body)
                body.Simulated = true;
            // As a new copy is placed: in the holder first, then at its world pose.
            t.SetParent(holder, false);
            t.Position = position;
            t.Rotation = Quaternion.Identity;
            shooter.PrepareToJoin();
            return shooter;
        }
        return null;
    }

    /// <summary>A shooter of the current level's template at <paramref name="position"/> in the holder: a spare, or a new copy.</summary>
    private GameObject AddShooter(GameObject template, Transform holder, Vector3 position)
    {
        var spare = TakeSpare(CurrentLevel - 1, template, holder, position);
        return spare is not null ? spare.GameObject : Instantiate(template, position, Quaternion.Identity, holder);
    }

    protected override void OnDestroy()
    {
        foreach (var list in _spares)
            list.Clear();
    }
}
