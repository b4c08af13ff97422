using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Autoplay;

/// <summary>
/// Plays the game the way a player does, through the input only: it is the world's input
/// source (wrapping another one, whose input it passes on), picks the crowd mode on the home
/// screen, taps the start panel, holds A or
/// D to steer the crowd toward the better gate of each pair ahead and around deadly blocks
/// (the head runner is steered by <see cref="BrainPilot"/>), and
/// can press the win panel's continue button or the lose panel's retry button. It looks at the
/// level (positions, gate texts, the crowd) but never moves anything itself. Scenes with the
/// shooting crowd instead are steered by <see cref="ShootAutoplayer"/>.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    /// <summary>How far ahead of the crowd blocks are looked for, in road units.</summary>
    public const float LookAhead = 14f;

    /// <summary>How far ahead a sideways move still runs (the crowd crosses the road in about half a second).</summary>
    private const float SweepAhead = 3.5f;

    /// <summary>The crowd mode's scene in the build list, which the home screen's button loads.</summary>
    public const string CrowdScene = "Count";

    private const float DeadBand = 0.08f;
    private const float RunnerHalfWidth = 0.15f;
    private const float Margin = 0.2f;

    private readonly IInputSource? _inner;
    private readonly RoadView _road = new();
    // Room for the gates of one choice across the road.
    private readonly List<(Toolkit.Combat.PAVO_Gate Gate, float Result)> _choice = new(8);
    private readonly ShootAutoplayer _shoot = new();
    private CharacterControl_Count? _crowd;
    private CharacterControl_BigBrain? _brain;
    private readonly BrainPilot _pilot = new();
    private Vector2? _clickAt;
    private bool _buttonDown;
    private int _cooldown;

    public Autoplayer(AutoplayMode mode = AutoplayMode.BestLine, IInputSource? inner = null)
    {
        Mode = mode;
        _inner = inner;
    }

    public AutoplayMode Mode { get; set; }

    /// <summary>Press the win panel's continue button, so that the game goes on to the next level.</summary>
    public bool PressContinue { get; set; }

    /// <summary>Press the lose panel's retry button.</summary>
    public bool PressRetry { get; set; }

    /// <summary>Where it steers the crowd now (world x).</summary>
    public float TargetX { get; private set; }

    /// <summary>Taps it made on the screen.</summary>
    public int Taps { get; private set; }

    public void Poll(InputFrame frame)
    {
        if (_inner is not null)
            _inner.Poll(frame);
        else
            frame.ClearHeld();
        if (PressPending(frame))
            return;

        if (!FindRunner() && _shoot.FindCrowd() is not null)
        {
            PlayShooters(frame);
            return;
        }
        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }
        if (!FindRunner())
        {
            ChooseCrowdMode(frame);
            return;
        }
        var road = _crowd ? _crowd.Road : _brain!.Road;
        if (road is null)
            return;
        if (!road.Enable)
        {
            LookForButtons(frame, WaitingForStart());
            return;
        }
        // Spawners put coins and blocks on the road while it runs: look at what they added.
        if (_crowd)
            _road.ReadSpawned();
        Steer(frame, road);
    }

    private void PlayShooters(InputFrame frame)
    {
        var shooters = _shoot.FindCrowd();
        if (shooters is null || !shooters.MovementSystem)
            return;
        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }
        var road = shooters.MovementSystem;
        if (!road.Enable)
        {
            LookForButtons(frame, !shooters.IsActive && shooters.NumberOfChilds > 0 && !shooters.EndTriggered);
            return;
        }
        _shoot.Steer(frame, shooters, road, Mode);
        TargetX = _shoot.TargetX;
    }

    private UniversalGameManager? _manager;

    /// <summary>The player's runner of this level: the crowd or the head runner, read once per level.</summary>
    private bool FindRunner()
    {
        if (_crowd && _crowd.GameObject.ActiveInHierarchy)
            return true;
        if (_brain && _brain.GameObject.ActiveInHierarchy)
            return true;
        _crowd = GameObject.FindFirstObjectOfType<CharacterControl_Count>();
        _brain = _crowd is null ? GameObject.FindFirstObjectOfType<CharacterControl_BigBrain>() : null;
        // A new runner is a new level: read its road once.
        if (_crowd is not null)
            _road.Read();
        else if (_brain is not null)
            _pilot.Read();
        return _crowd is not null || _brain is not null;
    }

    /// <summary>
    /// On the home screen (its column of mode buttons): taps the button that loads the crowd
    /// mode's scene. Other scenes' switches between modes are left alone.
    /// </summary>
    private void ChooseCrowdMode(InputFrame frame)
    {
        if (GameObject.FindFirstObjectOfType<Hud.ButtonColumn>() is not { } modes)
            return;
        var build = SceneManager.For(modes.GameObject.World).BuildList.Scenes;
        var column = modes.Transform;
        for (int i = 0; i < column.ChildCount; i++)
        {
            if (column.GetChild(i).GameObject.GetComponent<Button>() is not { } button)
                continue;
            foreach (var row in button.OnClick.Connections)
            {
                if (row.Method == nameof(GameHomeController.LoadScence) && row.Argument.Value is int index
                    && index >= 0 && index < build.Count && build[index].Name == CrowdScene)
                {
                    TapOn(frame, button.GameObject);
                    return;
                }
            }
        }
    }

    /// <summary>The runner stands before its run (not after a win or a loss).</summary>
    private bool WaitingForStart() => _crowd
        ? !_crowd.IsActive && _crowd.NumberOfChilds > 0 && !_crowd.EndTriggered
        : _brain is not null && !_brain.IsActive && !_brain.Defeated && !_brain.EndTriggered;

    /// <summary>The runner is standing: before the run, after the win or after the loss.</summary>
    private void LookForButtons(InputFrame frame, bool waitingForStart)
    {
        // Looked up once per level, as the crowd is: a search every frame of a fight would allocate.
        if (!_manager || !_manager.GameObject.ActiveInHierarchy)
            _manager = GameObject.FindFirstObjectOfType<UniversalGameManager>();
        var manager = _manager;
        if (manager is null)
            return;
        if (waitingForStart)
        {
            // Waiting for the tap that starts the run: anywhere on the start panel.
            if (MenuPanels.Shown(manager, "Start") is not null)
                Tap(frame, new Vector2(frame.ScreenWidth * 0.5f, frame.ScreenHeight * 0.55f));
            return;
        }
        if (MenuPanels.EndButton(manager, PressContinue, PressRetry) is { } button)
            TapOn(frame, button);
    }

    private void Steer(InputFrame frame, Toolkit.Input.PAVO_RoadMovement road)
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
        if (Mode == AutoplayMode.Straight)
            return;
        TargetX = _crowd ? CrowdTarget(_crowd, road) : _pilot.TargetX(_brain!, road.RoadConstraints);

        // Where the runner is heading is where the player's own key has taken it.
        float heading = road.TargetPosition.X;
        if (heading < TargetX - DeadBand)
            Hold(frame, KeyCode.D);
        else if (heading > TargetX + DeadBand)
            Hold(frame, KeyCode.A);
    }

    /// <summary>Toward the better gate of the next pair, around the deadly blocks ahead.</summary>
    private float CrowdTarget(CharacterControl_Count crowd, Toolkit.Input.PAVO_RoadMovement road)
    {
        var position = crowd.Transform.Position;
        float wanted = 0f;
        _road.NextChoice(position.Z - 0.5f, crowd.NumberOfChilds, _choice);
        // The worst line looks for the lowest result, the best line for the highest.
        float sign = Mode == AutoplayMode.WorstLine ? -1f : 1f;
        float best = float.NegativeInfinity;
        foreach (var (gate, result) in _choice)
        {
            // A gate that leaves the count as it is (coins) wins a tie on the best line.
            float score = sign * result + (CharacterControl_Count.CountsBy(gate) ? 0f : 0.5f);
            if (score > best)
            {
                best = score;
                wanted = gate.Transform.Position.X;
            }
        }
        return Mode == AutoplayMode.WorstLine
            ? Math.Clamp(wanted, road.RoadConstraints.X, road.RoadConstraints.Y)
            : AroundBlocks(wanted, position.X, HalfWidth(crowd), position.Z, road.RoadConstraints);
    }

    /// <summary>
    /// The x nearest <paramref name="wanted"/> inside the road where the crowd touches the fewest
    /// blocks ahead, counting the blocks it would sweep through on its way over from
    /// <paramref name="current"/> (a coin beside a block is not worth running through it).
    /// </summary>
    private float AroundBlocks(float wanted, float current, float halfWidth, float z, Vector2 limits)
    {
        wanted = Math.Clamp(wanted, limits.X, limits.Y);
        float bestX = wanted, bestCost = float.PositiveInfinity;
        for (float x = limits.X; x <= limits.Y + 1e-4f; x += 0.05f)
        {
            float blocked = _road.BlockedWidth(x - halfWidth, x + halfWidth, z - 1f, z + LookAhead)
                + _road.BlockedWidth(MathF.Min(current, x) - halfWidth, MathF.Max(current, x) + halfWidth, z - 1f, z + SweepAhead);
            float cost = blocked * 100f + MathF.Abs(x - wanted);
            if (cost < bestCost)
            {
                bestCost = cost;
                bestX = x;
            }
        }
        return bestX;
    }

    /// <summary>Half the crowd's width as it stands on screen, with a little room to spare.</summary>
    private static float HalfWidth(CharacterControl_Count crowd)
    {
        float extent = 0f;
        var holder = crowd.ChildHolder;
        if (holder is not null)
        {
            float scale = holder.LocalScale.X;
            for (int i = 0; i < holder.ChildCount; i++)
            {
                if (holder.GetChild(i).GameObject.GetComponent<CharacterControl_Count_Child>() is { } member)
                    extent = MathF.Max(extent, MathF.Abs(member.IdleTargetPos.X) * scale);
            }
        }
        return extent + RunnerHalfWidth + Margin;
    }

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
        Taps++;
    }

    private bool PressPending(InputFrame frame)
    {
        if (_clickAt is not { } at)
            return false;
        frame.MousePosition = at;
        if (_buttonDown)
        {
            // The frame after the press: let go, which is the click.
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
