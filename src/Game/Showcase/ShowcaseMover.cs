using System.Numerics;
using Pavo.Engine;

namespace Pavo.Game.Showcase;

/// <summary>
/// Moves an object of the showcase scene: runs it along the road (+z) with a little bob, and
/// brings it back to the start of its lane once it passes the end; optionally spins it. An
/// animator on the object is told to run while it moves, so the window shows its run cycle.
/// The showcase panel scales every mover's speed and can stop them all (<see cref="ShowcaseSettings"/>).
/// </summary>
public sealed class ShowcaseMover : Behaviour
{
    /// <summary>Units per second along the road at full speed.</summary>
    public float Speed = 4f;

    /// <summary>Where the lane starts and ends along z.</summary>
    public float StartZ;
    public float EndZ = 60f;

    /// <summary>Height of the bob of each step.</summary>
    public float Bob = 0.12f;

    /// <summary>Steps per second of the bob.</summary>
    public float StepRate = 2.5f;

    /// <summary>Degrees per second about the up axis.</summary>
    public float Spin;

    private float _phase;
    private float _baseY;
    private Animator? _animator;

    protected override void Start()
    {
        _baseY = Transform.LocalPosition.Y;
        // Spread the steps so a crowd does not bob in step.
        _phase = GameObject.World.Random.Range(0f, MathF.Tau);
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        var settings = ShowcaseSettings.Of(GameObject.World);
        if (_animator)
        {
            // A runner with an animator shows its run cycle while it runs.
            bool running = settings.Moving && settings.SpeedFactor > 0f;
            float pace = MathF.Max(0.25f, settings.SpeedFactor * 2f);
            if (_animator!.GetBool(_animator.RunBool) != running)
                _animator.SetBool(_animator.RunBool, running);
            if (_animator.GetFloat(_animator.RunSpeedFloat) != pace)
                _animator.SetFloat(_animator.RunSpeedFloat, pace);
        }
        if (!settings.Moving)
            return;
        float dt = Time.DeltaTime;
        var p = Transform.LocalPosition;
        float speed = Speed * settings.SpeedFactor * 2f;
        if (speed != 0f)
        {
            p.Z += speed * dt;
            if (EndZ > StartZ && p.Z > EndZ)
                p.Z = StartZ + (p.Z - EndZ) % (EndZ - StartZ);
        }
        _phase += dt * StepRate * MathF.Tau * MathF.Max(0.25f, settings.SpeedFactor * 2f);
        p.Y = _baseY + MathF.Abs(MathF.Sin(_phase)) * Bob;
        Transform.LocalPosition = p;
        if (Spin != 0f)
            Transform.Rotate(new Vector3(0f, Spin * dt, 0f));
    }
}
