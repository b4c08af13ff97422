namespace Pavo.Toolkit.Characters;

/// <summary>
/// The sunflower spiral that crowds stand in: member i stands √i × spacing from the centre,
/// <c>angleStep</c> radians further round than member i − 1. Member 0 is at the centre.
/// </summary>
public static class CrowdFormation
{
    public static Vector3 Slot(int index, float spacing, float angleStep, float height = 0f)
    {
        float distance = spacing * MathF.Sqrt(index);
        float angle = angleStep * index;
        return new Vector3(distance * MathF.Cos(angle), height, distance * MathF.Sin(angle));
    }
}
