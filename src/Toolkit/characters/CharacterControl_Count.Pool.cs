namespace Pavo.Toolkit.Characters;

/// <summary>
/// Spare members: members that leave the crowd are put away here (inactive, outside the
/// holder) and come back when it grows, so that a gate costs what switching objects on costs,
/// not what building them does. After the crowd starts, a few spares are made each frame
/// until <see cref="SpareMembers"/> are ready (never more than the crowd could still grow by),
/// and made again, from the frame after, when growth draws them down. Each spare has a switched-off box waiting on
/// <see cref="CollisionHolder"/> too.
/// </summary>
public partial class CharacterControl_Count
{
    /// <summary>Spares kept by a crowd whose content does not say.</summary>
    public const int DefaultSpareMembers = 100;

    /// <summary>
    /// Spares made per frame while the reserve fills: about 0.25 ms of a level's frame (a spare
    /// is made and woken, which is most of what a member's first gate would cost), so the game's
    /// 400 are ready within the level's first second.
    /// </summary>
    public const int SparesMadePerFrame = 8;

    /// <summary>The object the spares wait under; a child of the crowd, always inactive.</summary>
    public const string SpareRootName = "Spare members";

    /// <summary>
    /// How many spare members the crowd keeps ready for growth, made a few per frame after it
    /// starts. Members that leave are kept as spares up to this number; 0 builds every new
    /// member on the spot and destroys every member that leaves.
    /// </summary>
    [DesignerRange(0, MaxDesignerCount)] public int SpareMembers = DefaultSpareMembers;

    private readonly List<CharacterControl_Count_Child> _spares = new();
    private readonly List<BoxVolume> _spareBoxes = new();
    private Transform? _spareRoot;
    private CrowdEffects? _effects;

    /// <summary>The splats the members leave, kept for the next time.</summary>
    internal CrowdEffects Effects => _effects ??= new CrowdEffects(this) { Limit = Math.Max(SpareMembers, 1) };

    /// <summary>Effects kept for the next time, over every template.</summary>
    public int SpareEffectCount => _effects?.SpareCount ?? 0;

    /// <summary>Spare members ready to join, at most <see cref="SpareMembers"/>.</summary>
    public int SpareCount => _spares.Count;

    /// <summary>
    /// The spares wanted now: the field, but no more than the crowd could still grow by; none
    /// once the crowd is lost or past the end line, where no gate makes it grow again.
    /// </summary>
    public int SpareTarget => NumberOfChilds == 0 || _endTrigger || _towerLevelList.Count > 0
        ? 0
        : Math.Max(0, Math.Min(SpareMembers, Math.Max(MaxCrowdSize, NumberOfChilds) - NumberOfChilds));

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

    // The frame in which the crowd last grew: its growth is that frame's work, and the reserve
    // starts making spares again in the next one.
    private int _grewInFrame = -1;

    // Late in the frame, after the contacts and gates of this frame have taken what they need.
    protected override void LateUpdate()
    {
        if (_grewInFrame != Time.FrameCount)
            FillReserve(SparesMadePerFrame);
        if (SpareMembers > 0)
            Effects.FillReserveFor(this);
        _effects?.PutAwayEnded();
    }

    protected override void OnDisable() => _effects?.LetLiveEnd();

    /// <summary>Makes up to <paramref name="most"/> spares (members and their boxes) toward <see cref="SpareTarget"/>.</summary>
    internal void FillReserve(int most)
    {
        var holder = ChildHolder;
        if (!ChildPrefab || holder is null)
            return;
        int target = SpareTarget;
        if (_spares.Count >= target)
            return;
        if (ChildPrefab!.GetComponent<CharacterControl_Count_Child>() is null)
        {
            Log.Error($"[CharacterControl_Count] '{Name}': the member template '{ChildPrefab.Name}' has no CharacterControl_Count_Child; no spares are kept.");
            SpareMembers = 0;
            return;
        }
        var at = holder.Position;
        for (int made = 0; made < most && _spares.Count < target; made++)
        {
            // Made in the holder, so that it wakes as a member does (knowing its crowd), and put
            // away in the same call: its first gate then only switches it on.
            var copy = Instantiate(ChildPrefab, at, Quaternion.Identity, holder);
            var member = copy.GetComponent<CharacterControl_Count_Child>()!;
            member.Transform.SetParent(SpareRoot, false);
            member.PrepareSpare();
            _spares.Add(member);
        }
        // A box waits for every spare that could join.
        if (CollisionHolder)
        {
            for (int made = 0; made < most && _spareBoxes.Count < _spares.Count; made++)
            {
                var box = CollisionHolder!.AddComponent<BoxVolume>();
                box.Enabled = false;
                _spareBoxes.Add(box);
            }
        }
    }

    /// <summary>
    /// A spare moved into the holder, standing as a new copy of the template would: at
    /// <paramref name="localPosition"/>, turned <paramref name="localRotation"/> (the world's
    /// axes, as a copy placed with no rotation stands). Null when none is ready.
    /// </summary>
    private CharacterControl_Count_Child? TakeSpare(Transform holder, Vector3 localPosition, Quaternion localRotation)
    {
        int last = _spares.Count - 1;
        if (last < 0)
            return null;
        var member = _spares[last];
        _spares.RemoveAt(last);
        if (!member)
            return TakeSpare(holder, localPosition, localRotation);
        member.PrepareToJoin();
        var t = member.Transform;
        t.LocalPosition = localPosition;
        t.LocalRotation = localRotation;
        t.SetParent(holder, false);
        return member;
    }

    /// <summary>
    /// Takes in a member that has left the holder: kept as a spare (switched off, under the
    /// spare root) while there is room, destroyed otherwise. Members that leave once the
    /// tower has rows are destroyed: a row still remembers them.
    /// </summary>
    internal void PutAway(CharacterControl_Count_Child member)
    {
        var holder = ChildHolder;
        int before = holder?.ChildrenVersion ?? 0;
        if (_spares.Count >= SpareMembers || _towerLevelList.Count > 0 || !GameObject.ActiveInHierarchy)
        {
            member.Transform.SetParent(null, true);
            member.GameObject.SetActive(false);
            Destroy(member.GameObject);
        }
        else
        {
            member.Transform.SetParent(SpareRoot, false);
            _spares.Add(member);
        }
        if (holder is not null)
            MemberLeft(holder, before, member);
    }

    /// <summary>A box for the next member: a waiting one switched on, or a new one.</summary>
    private BoxVolume TakeBox()
    {
        int last = _spareBoxes.Count - 1;
        if (last >= 0)
        {
            var box = _spareBoxes[last];
            _spareBoxes.RemoveAt(last);
            if (box)
            {
                box.Enabled = true;
                return box;
            }
            return TakeBox();
        }
        return CollisionHolder!.AddComponent<BoxVolume>();
    }

    /// <summary>The box of a member that left: switched off at once, and kept while spares could use it.</summary>
    private void PutBoxAway(BoxVolume box)
    {
        if (!box)
            return;
        box.Enabled = false;
        if (_spareBoxes.Count < SpareMembers)
            _spareBoxes.Add(box);
        else
            Destroy(box);
    }

    protected override void OnDestroy()
    {
        _spares.Clear();
        _spareBoxes.Clear();
        _effects?.Close();
    }
}
