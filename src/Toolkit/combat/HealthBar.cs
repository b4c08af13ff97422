using Pavo.Engine;

namespace Pavo.Toolkit.Combat;

/// <summary>
/// A small world-space bar above a character: a moving bar that slides left as health drops
/// and a trailing bar that follows it.
/// </summary>
public partial class HealthBar : Behaviour
{
    public bool AutomaticallyLookAtCamera;
    public float MaxHealth;
    public float Health;
    /// <summary>Local x distance the moving bar slides between full and empty.</summary>
    public float ZeroPoint;
    public Transform? MovingBar;
    public Transform? DynamicBar;
    public float DynamicBarSpeed = 5f;

    public void UpdateHealth(float newValue)
    {
        if (newValue < 0f)
            newValue = 0f;
        Health = newValue;
        if (MovingBar)
        {
            var p = MovingBar.LocalPosition;
            MovingBar.LocalPosition = p with { X = -ZeroPoint * (MaxHealth - Health) / MaxHealth };
        }
    }

    public void ResetMaxHealth(float newValue)
    {
        Health = MaxHealth = newValue;
    }
}
