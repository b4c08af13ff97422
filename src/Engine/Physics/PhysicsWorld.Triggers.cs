namespace Pavo.Engine;

// Trigger contacts: each step the volumes' shapes are computed, the broad phase finds the
// pairs whose bounds overlap and the exact shapes decide. Volumes are grouped by layer and
// trigger flag; a volume whose group meets no group present this step (its layer meets none
// of the layers about, or only solid volumes of layers it meets are about and it is solid
// too) can touch nothing, so its shape is not even computed.
public sealed partial class PhysicsWorld
{
    private readonly SpatialHash _hash = new();
    private readonly ContactTracker _triggers = new(triggers: true);
    private readonly TriggerCandidates _candidates = new();
    private bool _groupMeetsDirty = true;
    private int[] _pairs = new int[256];
    /// <summary>The groups that took part in the last step.</summary>
    private ulong _lastTaking;

    /// <summary>Volumes that took part in the last step's trigger search (their groups could meet another volume's).</summary>
    internal int TriggerCandidateCount => _candidates.MemberCount;

    /// <summary>Groups (layer * 2 + trigger flag) whose volumes looked their few partners up at the last step instead of being hashed.</summary>
    internal ulong TriggerLookupGroups => _hash.LookingUpGroups;

    /// <summary>
    /// Makes room in the trigger step for <paramref name="more"/> volumes beyond those running
    /// now (a crowd's largest size, as its level starts), so that the frames in which they join
    /// allocate nothing; the buffers otherwise grow as volumes join.
    /// </summary>
    public void ReserveTriggerVolumes(int more) => ReserveTriggers(_volumes.Count + Math.Max(0, more));

    /// <summary>
    /// Makes room in the trigger step's grid for <paramref name="cells"/> cell entries in all:
    /// small volumes (bullets, a break's pieces) shrink the cells, and the larger volumes of a
    /// level then cover many of them each. The grid otherwise grows in the step that needs it.
    /// </summary>
    public void ReserveTriggerCells(int cells) => _hash.ReserveEntries(Math.Max(0, cells));

    private static int GroupOf(int layer, bool trigger) => layer * 2 + (trigger ? 1 : 0);

    // Two groups meet when their layers do and at least one of them is a trigger.
    private void RefreshGroupMeets()
    {
        if (!_groupMeetsDirty)
            return;
        _groupMeetsDirty = false;
        var groupMeets = _candidates.GroupMeets;
        for (int a = 0; a < SpatialHash.GroupCount; a++)
        {
            ulong meets = 0;
            for (int b = 0; b < SpatialHash.GroupCount; b++)
            {
                if (((a | b) & 1) != 0 && LayersMeet(a >> 1, b >> 1))
                    meets |= 1UL << b;
            }
            groupMeets[a] = meets;
        }
    }

    // The step's buffers grow as volumes join, so the frames after a crowd grew allocate nothing.
    private void ReserveTriggers(int count)
    {
        _volumes.EnsureCapacity(count);
        _candidates.Reserve(count);
        _hash.Reserve(count);
        // Room for a touching pair per two volumes: a crowd's boxes stand on the road, and its
        // members meet a gate or a block now and then.
        _triggers.Reserve(count / 2);
        // The broad phase's candidate pairs, two places each: about two per volume.
        if (_pairs.Length < count * 4)
            _pairs = new int[Math.Max(count * 4, _pairs.Length * 2)];
    }

    private void StepTriggers()
    {
        var volumes = _volumes;
        int count = volumes.Count;
        ReserveTriggers(count);
        RefreshGroupMeets();
        var c = _candidates;
        c.BeginStep();
        c.VolumeCount = count;
        c.MemberCount = 0;

        // Which groups are about, and how many of each. The groups that took part in the last
        // step most likely do again: their volumes are read once, here.
        var perGroup = c.GroupSize;
        Array.Clear(perGroup);
        var group = c.Group;
        ulong present = 0;
        ulong guess = _lastTaking;
        for (int i = 0; i < count; i++)
        {
            var v = volumes[i];
            int g = GroupOf(v._layer, v.IsTrigger);
            group[i] = g;
            perGroup[g]++;
            present |= 1UL << g;
            if ((guess & (1UL << g)) != 0)
                c.Add(v, i);
        }
        // A group takes part when it meets another group about, or itself with two or more volumes.
        ulong taking = 0;
        for (ulong rest = present; rest != 0; rest &= rest - 1)
        {
            int g = System.Numerics.BitOperations.TrailingZeroCount(rest);
            ulong self = 1UL << g;
            ulong partners = c.GroupMeets[g] & present & (perGroup[g] >= 2 ? ulong.MaxValue : ~self);
            if (partners != 0)
                taking |= self;
        }
        _lastTaking = taking;
        if (taking != guess)
        {
            // Drop the groups that stopped, add the ones that started, in volume order.
            c.MemberCount = 0;
            for (int i = 0; i < count; i++)
            {
                ulong bit = 1UL << group[i];
                if ((taking & bit) == 0)
                    continue;
                if ((guess & bit) != 0)
                    c.Members[c.MemberCount++] = i;
                else
                    c.Add(volumes[i], i);
            }
        }
        // From here on, the sizes are those of the groups taking part.
        for (int g = 0; g < SpatialHash.GroupCount; g++)
        {
            if ((taking & (1UL << g)) == 0)
                perGroup[g] = 0;
        }

        _triggers.BeginStep();
        if (c.MemberCount >= 2)
        {
            _hash.FindPairs(c, ref _pairs, out int pairCount);
            var pairs = _pairs;
            var ids = c.Ids;
            var generations = c.Generations;
            var hints = c.PairRecords;
            for (int p = 0; p < pairCount; p++)
            {
                int i = pairs[p * 2], j = pairs[p * 2 + 1];
                var a = volumes[i];
                var b = volumes[j];
                if (!c.Overlap(i, j, a, b) || Ignored(a, b))
                    continue;
                // Ids and generations come from the step's copies, so a standing pair costs no visit
                // to its volumes; its record is looked for first where the later place's last pair had it.
                ref int hint = ref hints[Math.Max(i, j)];
                if (ids[i] < ids[j])
                    _triggers.Add(a, b, ids[i], ids[j], generations[i], generations[j], default, ref hint);
                else
                    _triggers.Add(b, a, ids[j], ids[i], generations[j], generations[i], default, ref hint);
            }
        }
        _triggers.EndStep();
    }
}
