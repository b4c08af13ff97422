namespace Pavo.Toolkit.Characters;

public partial class CharacterControl_Count
{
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
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var member = holder.GetChild(i).GameObject.GetComponent<CharacterControl_Count_Child>();
            member?.EditIdlePos(CrowdFormation.Slot(i, DistanceFactor, Radius), IsActive);
        }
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
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var member = holder.GetChild(i).GameObject.GetComponent<CharacterControl_Count_Child>();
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
            var member = holder.GetChild(i).GameObject.GetComponent<CharacterControl_Count_Child>();
            var slot = member is not null ? member.IdleTargetPos : Vector3.Zero;
            box.IsTrigger = trigger;
            box.Size = size;
            box.Center = slot + new Vector3(0f, height, 0f);
        }
    }
}
