using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Characters;

public partial class CharacterControl_Count_Child
{
    protected override void OnTriggerEnter(Volume other) => Touch(other.GameObject);

    /// <summary>A contact of the member's own volume: enemy members, deadly obstacles, jump pads and tower steps.</summary>
    internal void Touch(GameObject other)
    {
        // Put away earlier in this step: the rest of the step's contacts are not its own.
        if (_dying)
            return;
        var layers = CrowdLayers.Of(GameObject.World);
        if (other.CompareTag(CharacterControl_Count.EnemyTag))
        {
            if (other.Layer == layers.EnemyMember)
                TradeWith(other);
            else if (other.Layer == layers.DeadlyObstacle && !_defeated)
                DestroyChild();
        }
        else if (other.CompareTag(CharacterControl_Count.ScoreObjectTag))
            StepOff();
        if (other.Layer == layers.JumpPad)
            Jump();
    }

    /// <summary>One member for one enemy member: the enemy's amount drops to zero first, so it takes no second member.</summary>
    private void TradeWith(GameObject enemy)
    {
        if (_defeated || _dying)
            return;
        var setter = enemy.GetComponent<DamageAmountSetter>();
        if (setter is null || setter.DamageAmount == 0f)
            return;
        setter.DamageAmount = 0f;
        _defeated = true;
        SpawnDecal(EnemySplatList, enemy.Transform.Position + GameMath.Up * 0.05f, Crowd);
        // Out of its zone at once, so the zone counts it gone this very frame.
        enemy.Transform.SetParent(null, true);
        enemy.SetActive(false);
        Destroy(enemy);
        DestroyChild();
    }

    /// <summary>On a tower step: leave the crowd where it stands and stop running.</summary>
    private void StepOff()
    {
        Transform.SetParent(null, true);
        SetRun(false);
    }

    private void Jump()
    {
        var body = GetComponent<RigidBody>();
        if (body is null)
            return;
        if (!body.IsSimulated && !_thrown)
            _thrownFromY = Transform.LocalPosition.Y;
        body.Simulated = true;
        _thrown = !body.IsKinematic;
        if (_thrown)
            UpdatePaused = false;
        body.Velocity = GameMath.Up * JumpForce;
    }
}
