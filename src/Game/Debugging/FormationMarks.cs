using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Game.Debugging;

/// <summary>
/// The crowd's formation for the debug view: each member's slot (where it is heading in the
/// formation) as a mark, and a line from the member to its slot when it is still on its way.
/// Asked only while the view is on.
/// </summary>
public static class FormationMarks
{
    private static readonly Color Slot = new(0.2f, 0.9f, 1f);
    private static readonly Color Way = new(1f, 1f, 1f, 0.6f);

    public static void Gather(World world, DebugShapes shapes)
    {
        foreach (var crowd in GameObject.FindObjectsOfType<CharacterControl_Count>())
        {
            var holder = crowd.ChildHolder;
            if (holder is null || !crowd.GameObject.ActiveInHierarchy)
                continue;
            var toWorld = holder.LocalToWorldMatrix;
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var child = holder.GetChild(i);
                if (child.GameObject.GetComponent<CharacterControl_Count_Child>() is not { } member)
                    continue;
                var slot = Vector3.Transform(member.IdleTargetPos, toWorld);
                shapes.Point(slot, Slot);
                var at = child.Position;
                if (Vector3.DistanceSquared(at, slot) > 0.01f)
                    shapes.Line(at, slot, Way);
            }
        }
    }
}
