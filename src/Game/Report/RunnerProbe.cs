using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Game.Report;

/// <summary>
/// The player's runner of a level as the report follows it: where it is along the road, whether
/// it is running, whether it has crossed the end line, and its stat, named as a designer reads it.
/// </summary>
internal abstract class RunnerProbe
{
    public abstract string StatName { get; }

    public abstract bool Alive { get; }

    public abstract bool Running { get; }

    public abstract bool AtEnd { get; }

    public abstract float Z { get; }

    public abstract float Stat { get; }

    /// <summary>The runner of the level on the road, of any kind the report knows; null before one is there.</summary>
    public static RunnerProbe? Find()
    {
        if (GameObject.FindFirstObjectOfType<CharacterControl_Count>() is { } crowd)
            return new Crowd(crowd);
        if (GameObject.FindFirstObjectOfType<CharacterControl_BigBrain>() is { } brain)
            return new Head(brain);
        if (GameObject.FindFirstObjectOfType<CharacterControl_ShootRunner>() is { } shooters)
            return new Shooters(shooters);
        if (GameObject.FindFirstObjectOfType<CharacterControl_Gun>() is { } gun)
            return new Gun(gun);
        return null;
    }

    private sealed class Crowd(CharacterControl_Count crowd) : RunnerProbe
    {
        public override string StatName => "crowd size";
        public override bool Alive => crowd && crowd.GameObject.ActiveInHierarchy;
        public override bool Running => crowd.IsActive || crowd.EndTriggered;
        public override bool AtEnd => crowd.EndTriggered;
        public override float Z => crowd.Transform.Position.Z;
        public override float Stat => crowd.NumberOfChilds;
    }

    private sealed class Head(CharacterControl_BigBrain brain) : RunnerProbe
    {
        public override string StatName => "head size";
        public override bool Alive => brain && brain.GameObject.ActiveInHierarchy;
        public override bool Running => brain.IsActive || brain.EndTriggered || brain.Defeated;
        public override bool AtEnd => brain.EndTriggered;
        public override float Z => brain.Transform.Position.Z;
        public override float Stat => brain.TargetScale;
    }

    /// <summary>The shooting crowd: its size.</summary>
    private sealed class Shooters(CharacterControl_ShootRunner crowd) : RunnerProbe
    {
        public override string StatName => "crowd size";
        public override bool Alive => crowd && crowd.GameObject.ActiveInHierarchy;
        public override bool Running => crowd.IsActive || crowd.EndTriggered;
        public override bool AtEnd => crowd.EndTriggered;
        public override float Z => crowd.Transform.Position.Z;
        public override float Stat => crowd.NumberOfChilds;
    }

    /// <summary>The gun runner: its health as its bar shows it (never below zero); the end line is heard through its event.</summary>
    private sealed class Gun : RunnerProbe
    {
        private readonly CharacterControl_Gun _gun;
        private bool _atEnd;

        public Gun(CharacterControl_Gun gun)
        {
            _gun = gun;
            gun.EndLineTriggerEvent.AddListener(() => _atEnd = true);
        }

        public override string StatName => "health";
        public override bool Alive => _gun && _gun.GameObject.ActiveInHierarchy;
        public override bool Running => _gun.IsActive || _atEnd;
        public override bool AtEnd => _atEnd;
        public override float Z => _gun.Transform.Position.Z;
        public override float Stat => _gun.DamageSystem ? MathF.Max(0f, _gun.DamageSystem.Health) : 0f;
    }
}
