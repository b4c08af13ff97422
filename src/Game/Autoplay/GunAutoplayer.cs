using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Flow;
using Pavo.Toolkit.Input;

namespace Pavo.Game.Autoplay;

/// <summary>
/// Plays the gun mode the way a player does, through the input only: it is the world's input
/// source (wrapping another one, whose input it passes on), taps the start panel below the
/// shop, holds A or D toward the gate of each pair ahead that helps the runner most, and
/// around whatever its bullets cannot bring down before the runner gets there (lining up with
/// what they can). It can press the win panel's continue button or the lose panel's retry
/// button. It reads the level (positions, gate texts, health, the runner's stats) but never
/// moves anything itself. Without a gun runner in the world it only passes the input on.
/// </summary>
public sealed class GunAutoplayer : IInputSource
{
    /// <summary>How far ahead of the runner enemies are looked at, in road units.</summary>
    public const float LookAhead = 16f;

    /// <summary>Gates closer than this along the road count as one choice (a pair).</summary>
    private const float PairTolerance = 1.5f;
    private const float DeadBand = 0.08f;
    private const float Margin = 0.15f;
    // Only what the bullets will surely bring down counts as cleared.
    private const float Caution = 0.8f;

    private readonly IInputSource? _inner;
    private readonly List<PAVO_Gate> _gates = new();
    private readonly List<(PAVO_Damage Damage, Volume Volume)> _enemies = new();
    private CharacterControl_Gun? _gun;
    private Vector2? _clickAt;
    private bool _buttonDown;
    private int _cooldown;

    public GunAutoplayer(AutoplayMode mode = AutoplayMode.BestLine, IInputSource? inner = null)
    {
        Mode = mode;
        _inner = inner;
    }

    public AutoplayMode Mode { get; set; }

    /// <summary>Press the win panel's continue button, so that the game goes on to the next level.</summary>
    public bool PressContinue { get; set; }

    /// <summary>Press the lose panel's retry button.</summary>
    public bool PressRetry { get; set; }

    /// <summary>Where it steers the runner now (world x).</summary>
    public float TargetX { get; private set; }

    public void Poll(InputFrame frame)
    {
        if (_inner is not null)
            _inner.Poll(frame);
        else
            frame.ClearHeld();
        if (PressPending(frame))
            return;
        var gun = FindGun();
        if (gun is null || gun.Road is not { } road)
            return;
        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }
        if (!road.Enable)
        {
            LookForButtons(frame, gun);
            return;
        }
        Steer(frame, gun, road);
    }

    private CharacterControl_Gun? FindGun()
    {
        if (_gun && _gun.GameObject.ActiveInHierarchy)
            return _gun;
        _gun = GameObject.FindFirstObjectOfType<CharacterControl_Gun>();
        // A new runner is a new level: read its road once.
        if (_gun is not null)
            ReadLevel();
        return _gun;
    }

    private void ReadLevel()
    {
        _gates.Clear();
        _enemies.Clear();
        _gates.AddRange(GameObject.FindObjectsOfType<PAVO_Gate>());
        foreach (var go in GameObject.FindGameObjectsWithTag(CharacterControl_Count.EnemyTag))
        {
            if (go.GetComponent<PAVO_Damage>() is { } damage && go.GetComponent<Volume>() is { } volume)
                _enemies.Add((damage, volume));
        }
    }

    /// <summary>The runner is standing: before the run, after the win or after the loss.</summary>
    private void LookForButtons(InputFrame frame, CharacterControl_Gun gun)
    {
        var manager = GameObject.FindFirstObjectOfType<UniversalGameManager>();
        if (manager is null)
            return;
        bool defeated = gun.DamageSystem && gun.DamageSystem.IsDefeated();
        if (!gun.IsActive && !defeated && MenuPanels.Shown(manager, "Start") is not null)
        {
            // The start panel takes a tap anywhere the shop and the corner buttons leave free: below the shop.
            Tap(frame, new Vector2(frame.ScreenWidth * 0.5f, frame.ScreenHeight * 0.87f));
            return;
        }
        if (MenuPanels.EndButton(manager, PressContinue, PressRetry) is { } button)
            TapOn(frame, button);
    }

    private void Steer(InputFrame frame, CharacterControl_Gun gun, PAVO_RoadMovement road)
    {
        if (Mode == AutoplayMode.HoldLeft)
        {
            Hold(frame, KeyCode.A);
            return;
        }
        if (Mode == AutoplayMode.HoldRight)
        {
            Hold(frame, KeyCode.D);
            return;
        }
        var position = gun.Transform.Position;
        float wanted = BestGateX(gun, position.Z) ?? 0f;
        TargetX = Clear(gun, road, wanted, position);
        // Where the runner is heading is where the player's own key has taken it.
        float heading = road.TargetPosition.X;
        if (heading < TargetX - DeadBand)
            Hold(frame, KeyCode.D);
        else if (heading > TargetX + DeadBand)
            Hold(frame, KeyCode.A);
    }

    /// <summary>The x of the open gate of the nearest choice ahead that helps most, or null when no gate is left.</summary>
    private float? BestGateX(CharacterControl_Gun gun, float z)
    {
        float nearest = float.PositiveInfinity;
        foreach (var gate in _gates)
        {
            float gz = gate ? gate.Transform.Position.Z : 0f;
            if (IsOpen(gate) && gz > z - 0.3f && gz < nearest)
                nearest = gz;
        }
        if (float.IsPositiveInfinity(nearest))
            return null;
        float best = float.NegativeInfinity;
        float? x = null;
        foreach (var gate in _gates)
        {
            if (!IsOpen(gate) || MathF.Abs(gate.Transform.Position.Z - nearest) > PairTolerance)
                continue;
            float score = Score(gun, gate);
            if (score > best)
            {
                best = score;
                x = gate.Transform.Position.X;
            }
        }
        return x;
    }

    /// <summary>What a gate does for the runner, as a fraction of the stat it changes; coins are worth a little.</summary>
    public static float Score(CharacterControl_Gun gun, PAVO_Gate gate)
    {
        var op = GateOperation.Parse(gate.OperationText);
        switch (gate.Type)
        {
            case GateType.Health when gun.DamageSystem:
                float health = gun.DamageSystem.Health;
                return (Finite(op.Apply(health, gate.AmountRescale)) - health) / MathF.Max(gun.DamageSystem.MaxHealth, 1f);
            case GateType.FireRate:
                return Relative(gun.FireRate, op.Apply(gun.FireRate, gate.AmountRescale));
            case GateType.FireRange:
                return Relative(gun.FireRange, op.Apply(gun.FireRange, gate.AmountRescale));
            case GateType.Currency:
                return 0.05f;
            default:
                return 0f;
        }
    }

    private static float Relative(float now, float after) => (Finite(after) - now) / MathF.Max(MathF.Abs(now), 0.01f);

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>
    /// The x nearest <paramref name="wanted"/> inside the road where the runner touches
    /// nothing that would still stand when it gets there.
    /// </summary>
    private float Clear(CharacterControl_Gun gun, PAVO_RoadMovement road, float wanted, Vector3 position)
    {
        var limits = road.RoadConstraints;
        wanted = Math.Clamp(wanted, limits.X, limits.Y);
        float halfWidth = HalfWidth(gun);
        float muzzle = gun.SpawnPoint ? gun.SpawnPoint.LocalPosition.X : 0f;
        float bestX = wanted, bestCost = float.PositiveInfinity;
        for (float x = limits.X; x <= limits.Y + 1e-4f; x += 0.05f)
        {
            float cost = MathF.Abs(x - wanted);
            foreach (var (damage, volume) in _enemies)
            {
                if (!damage || !volume || !volume.IsActiveAndEnabled || damage.IsDefeated())
                    continue;
                var b = volume.Bounds;
                float ahead = b.Min.Z - position.Z;
                if (b.Max.Z < position.Z - 0.5f || ahead > LookAhead)
                    continue;
                float overlap = MathF.Min(x + halfWidth + Margin, b.Max.X) - MathF.Max(x - halfWidth - Margin, b.Min.X);
                if (overlap <= 0f || BroughtDown(gun, road, damage, b, x + muzzle, ahead))
                    continue;
                cost += 100f * overlap;
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                bestX = x;
            }
        }
        return bestX;
    }

    /// <summary>Whether bullets from <paramref name="lineX"/> strike the enemy and take all its health before the runner reaches it.</summary>
    private static bool BroughtDown(CharacterControl_Gun gun, PAVO_RoadMovement road, PAVO_Damage enemy, Bounds b, float lineX, float ahead)
    {
        var (speed, amount, radius) = BulletOf(gun);
        if (lineX < b.Min.X - radius * 0.5f || lineX > b.Max.X + radius * 0.5f)
            return false;
        float reach = speed * gun.FireRange;
        float runSpeed = MathF.Max(road.ForwardSpeed, 0.1f);
        float seconds = (MathF.Min(ahead, reach) - 0.5f) / runSpeed;
        if (seconds <= 0f)
            return false;
        return enemy.Health <= Caution * gun.FireRate * amount * seconds;
    }

    private static (float Speed, float Amount, float Radius) BulletOf(CharacterControl_Gun gun)
    {
        var bullet = gun.Bullet;
        if (!bullet)
            return (0f, 0f, 0f);
        float speed = bullet.GetComponent<ForwardMovement>()?.Speed ?? 0f;
        float amount = bullet.GetComponent<DamageAmountSetter>()?.DamageAmount ?? 0f;
        float radius = bullet.GetComponent<SphereVolume>()?.Radius ?? 0f;
        return (speed, amount, radius);
    }

    private static float HalfWidth(CharacterControl_Gun gun)
    {
        var box = gun.GetComponent<BoxVolume>();
        return box is not null ? box.Size.X * 0.5f : 0.3f;
    }

    private static bool IsOpen(PAVO_Gate gate) => gate && gate.IsActiveAndEnabled && !gate.IsCollected;

    private void TapOn(InputFrame frame, GameObject target)
    {
        if (target.GetComponent<RectTransform>() is { } rect)
            Tap(frame, rect.ScreenRect.Center);
    }

    /// <summary>Presses the primary button at a point; it is released on the next frame.</summary>
    private void Tap(InputFrame frame, Vector2 at)
    {
        _clickAt = at;
        _buttonDown = true;
        frame.MousePosition = at;
        frame.MouseHeld[0] = true;
    }

    private bool PressPending(InputFrame frame)
    {
        if (_clickAt is not { } at)
            return false;
        frame.MousePosition = at;
        if (_buttonDown)
        {
            _buttonDown = false;
            frame.MouseHeld[0] = false;
            return true;
        }
        _clickAt = null;
        // Give the game a moment to react before looking for the next button.
        _cooldown = 10;
        return true;
    }

    private static void Hold(InputFrame frame, KeyCode key) => frame.KeysHeld[(int)key] = true;
}
