using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Game.Autoplay;

/// <summary>
/// Where the autoplayer steers the head runner: through the gate of the next pair that leaves
/// the biggest head (read off its text, as the runner applies it to its target size), around
/// the obstacles ahead by what they would cost (a wall a whole head unit, a walker 25/40, a
/// hurdle 15/40), and past coins when that costs nothing. It reads the level's objects once per
/// level and never changes them.
/// </summary>
internal sealed class BrainPilot
{
    /// <summary>How far ahead of the runner obstacles and coins are looked for, in road units.</summary>
    public const float LookAhead = 14f;

    /// <summary>Half the runner's width, with room to spare.</summary>
    private const float HalfWidth = 0.35f + 0.2f;
    private const float PairTolerance = 1.5f;

    private readonly List<PAVO_Gate> _gates = new();
    private readonly List<PAVO_Gate> _coins = new();
    private readonly List<(Volume Volume, float Cost)> _obstacles = new();

    public void Read()
    {
        _gates.Clear();
        _coins.Clear();
        _obstacles.Clear();
        foreach (var gate in GameObject.FindObjectsOfType<PAVO_Gate>())
        {
            // The steps' score counters are currency gates too; they are no choice to make.
            if (gate.Transform.Parent is { } parent && parent.GameObject.CompareTag(CharacterControl_Count.ScoreObjectTag))
                continue;
            if (gate.GameObject.CompareTag(CharacterControl_Count.GateTag) || gate.PairedGate)
                _gates.Add(gate);
            else if (gate.Type == GateType.Currency)
                _coins.Add(gate);
        }
        foreach (var go in GameObject.FindGameObjectsWithTag(CharacterControl_Count.EnemyTag))
        {
            float cost = Cost(go.Layer);
            if (cost > 0f && go.GetComponent<Volume>() is { } volume)
                _obstacles.Add((volume, cost));
        }
    }

    /// <summary>What a contact with an "Enemy" of <paramref name="layer"/> takes off the head, in head units.</summary>
    public static float Cost(int layer) => -CharacterControl_BigBrain.CostOf(layer, CrowdLayers.Current) / CharacterControl_BigBrain.SizeUnits;

    /// <summary>The head size a gate would leave: a head gate's operation on the target, a coin gate's the target as it is.</summary>
    public static float Predict(PAVO_Gate gate, float target)
    {
        if (!gate.GameObject.CompareTag(CharacterControl_Count.GateTag))
            return target;
        float result = GateOperation.Parse(gate.OperationText).Apply(target, gate.AmountRescale);
        return float.IsFinite(result) && result > 0f ? result : 0f;
    }

    public float TargetX(CharacterControl_BigBrain brain, Vector2 limits)
    {
        var position = brain.Transform.Position;
        float wanted = NextGateX(position.Z - 0.5f, brain.TargetScale) ?? position.X;
        wanted = Math.Clamp(wanted, limits.X, limits.Y);
        float bestX = wanted, bestCost = float.PositiveInfinity;
        for (float x = limits.X; x <= limits.Y + 1e-4f; x += 0.05f)
        {
            float cost = ObstacleCost(x - HalfWidth, x + HalfWidth, position.Z - 1f, position.Z + LookAhead) * 100f
                + MathF.Abs(x - wanted) - CoinsOn(x - HalfWidth, x + HalfWidth, position.Z, position.Z + LookAhead) * 0.5f;
            if (cost < bestCost)
            {
                bestCost = cost;
                bestX = x;
            }
        }
        return bestX;
    }

    /// <summary>The x of the open gate ahead of <paramref name="frontZ"/>, in the nearest pair, that leaves the biggest head.</summary>
    private float? NextGateX(float frontZ, float target)
    {
        float nearest = float.PositiveInfinity;
        foreach (var gate in _gates)
        {
            float z = gate.Transform.Position.Z;
            if (IsOpen(gate) && z > frontZ && z < nearest)
                nearest = z;
        }
        if (float.IsPositiveInfinity(nearest))
            return null;
        float? bestX = null;
        float best = float.NegativeInfinity;
        foreach (var gate in _gates)
        {
            if (!IsOpen(gate) || MathF.Abs(gate.Transform.Position.Z - nearest) > PairTolerance)
                continue;
            // A coin gate wins a tie with a gate that changes nothing.
            float score = Predict(gate, target) + (gate.GameObject.CompareTag(CharacterControl_Count.GateTag) ? 0f : 0.01f);
            if (score > best)
            {
                best = score;
                bestX = gate.Transform.Position.X;
            }
        }
        return bestX;
    }

    /// <summary>What the obstacles a runner spanning <paramref name="left"/>..<paramref name="right"/> would meet between the two z would cost.</summary>
    private float ObstacleCost(float left, float right, float fromZ, float toZ)
    {
        float cost = 0f;
        foreach (var (volume, each) in _obstacles)
        {
            if (!volume || !volume.IsActiveAndEnabled)
                continue;
            var b = volume.Bounds;
            if (b.Max.Z < fromZ || b.Min.Z > toZ || b.Max.X <= left || b.Min.X >= right)
                continue;
            cost += each;
        }
        return cost;
    }

    private float CoinsOn(float left, float right, float fromZ, float toZ)
    {
        int count = 0;
        foreach (var coin in _coins)
        {
            if (!IsOpen(coin))
                continue;
            var p = coin.Transform.Position;
            if (p.Z >= fromZ && p.Z <= toZ && p.X > left && p.X < right)
                count++;
        }
        return count;
    }

    private static bool IsOpen(PAVO_Gate gate) => gate && gate.IsActiveAndEnabled && !gate.IsCollected;
}
