namespace Pavo.Toolkit.Characters;

public partial class CharacterControl_Count
{
    // The member of each child of the holder, by place (null for a child that is no member),
    // as of the holder's children version _membersVersion. A gate lays out, bounds and boxes
    // thousands of members one after another; looking each up on its object every time costs
    // more than the work itself.
    private readonly List<CharacterControl_Count_Child?> _members = new();
    private Transform? _membersHolder;
    private int _membersVersion;

    /// <summary>The members of <paramref name="holder"/> by place, read again when its children have changed.</summary>
    private List<CharacterControl_Count_Child?> Members(Transform holder)
    {
        if (!ReferenceEquals(_membersHolder, holder) || _membersVersion != holder.ChildrenVersion)
        {
            _members.Clear();
            for (int i = 0; i < holder.ChildCount; i++)
                _members.Add(holder.GetChild(i).GameObject.GetComponent<CharacterControl_Count_Child>());
            _membersHolder = holder;
            _membersVersion = holder.ChildrenVersion;
        }
        return _members;
    }

    /// <summary>The member at <paramref name="index"/> of <paramref name="members"/>, looked up again if that one was destroyed.</summary>
    private static CharacterControl_Count_Child? MemberAt(List<CharacterControl_Count_Child?> members, Transform holder, int index)
    {
        var member = members[index];
        if (member is null || member)
            return member;
        return holder.GetChild(index).GameObject.GetComponent<CharacterControl_Count_Child>();
    }

    /// <summary>
    /// Keeps the member list in step with <paramref name="member"/> having just joined the holder
    /// at its end; <paramref name="before"/> is the holder's children version before that. Any
    /// other change in between (a callback moving children about) makes the list read anew when next needed.
    /// </summary>
    private void MemberJoined(Transform holder, int before, CharacterControl_Count_Child member)
    {
        if (InStep(holder, before) && holder.ChildCount == _members.Count + 1 && ReferenceEquals(holder.GetChild(_members.Count), member.Transform))
        {
            _members.Add(member);
            _membersVersion = holder.ChildrenVersion;
        }
        else
            _membersHolder = null;
    }

    /// <summary>As <see cref="MemberJoined"/>, for <paramref name="member"/> having just left the holder.</summary>
    // By reference, without the list's equality comparer (made at its first use, in the middle of a level).
    private int LastIndexOf(CharacterControl_Count_Child member)
    {
        for (int i = _members.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_members[i], member))
                return i;
        }
        return -1;
    }

    private void MemberLeft(Transform holder, int before, CharacterControl_Count_Child member)
    {
        // Members leave from the end mostly; the holder looks for them from there too.
        int at = InStep(holder, before) && holder.ChildCount == _members.Count - 1 ? LastIndexOf(member) : -1;
        if (at >= 0)
        {
            _members.RemoveAt(at);
            _membersVersion = holder.ChildrenVersion;
        }
        else
            _membersHolder = null;
    }

    private bool InStep(Transform holder, int before) =>
        ReferenceEquals(_membersHolder, holder) && _membersVersion == before && holder.ChildrenVersion == before + 1;

    /// <summary>Gives every member its slot again, then rebuilds the boxes.</summary>
    public void UpdateIdlePositions()
    {
        AssignSlots();
        UpdateCollider();
    }

    private void AssignSlots()
    {
        var holder = ChildHolder;
        if (holder is null)
            return;
        var members = Members(holder);
        for (int i = 0; i < members.Count; i++)
            MemberAt(members, holder, i)?.EditIdlePos(CrowdFormation.Slot(i, DistanceFactor, Radius), IsActive);
    }

    /// <summary>
    /// Narrows the road's side limits by the outermost slots, so that the outer members stay
    /// on the road; a crowd wider than the road gets (0, 0).
    /// </summary>
    internal void UpdateConsitrains()
    {
        var holder = ChildHolder;
        var road = Road;
        if (holder is null || holder.ChildCount == 0 || road is null)
            return;
        float smallest = float.PositiveInfinity, largest = float.NegativeInfinity;
        bool any = false;
        var members = Members(holder);
        for (int i = 0; i < members.Count; i++)
        {
            var member = MemberAt(members, holder, i);
            if (member is null)
                continue;
            float x = member.IdleTargetPos.X;
            if (!any)
            {
                smallest = largest = x;
                any = true;
            }
            else if (x < smallest)
                smallest = x;
            else if (x > largest)
                largest = x;
        }
        if (!any)
            return;
        float s = holder.LocalScale.X;
        road.RoadConstraints = new Vector2(
            MathF.Min(_idleConsetrains.X - smallest * s, 0f),
            MathF.Max(_idleConsetrains.Y - largest * s, 0f));
    }

    /// <summary>One switched-on trigger box per member on <see cref="CollisionHolder"/>, reused from change to change; boxes no longer needed are switched off and kept for spares.</summary>
    public void UpdateCollider()
    {
        var holder = ChildHolder;
        if (holder is null || !CollisionHolder)
            return;
        int count = holder.ChildCount;
        while (_colliderList.Count > count)
        {
            int last = _colliderList.Count - 1;
            PutBoxAway(_colliderList[last]);
            _colliderList.RemoveAt(last);
        }
        var members = Members(holder);
        bool trigger = CollisionRef ? CollisionRef.IsTrigger : true;
        var size = CollisionRef ? CollisionRef.Size : Vector3.One;
        float height = CollisionRef ? CollisionRef.Center.Y : 0f;
        for (int i = 0; i < count; i++)
        {
            BoxVolume box;
            if (i < _colliderList.Count)
                box = _colliderList[i];
            else
            {
                box = TakeBox();
                _colliderList.Add(box);
            }
            var member = MemberAt(members, holder, i);
            var slot = member is not null ? member.IdleTargetPos : Vector3.Zero;
            box.IsTrigger = trigger;
            box.Size = size;
            box.Center = slot + new Vector3(0f, height, 0f);
        }
    }
}
