using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Input;
using Pavo.Toolkit.Spawn;

namespace Pavo.Toolkit.Flow;

/// <summary>
/// Sets a prepared level in motion in one call: every spawner, every forward mover and every
/// walking enemy of the loaded scenes starts at once. Only objects active in the scene are
/// reached: an inactive spawner could run no routine, and switching it on would leave it
/// marked as running with nothing running, so it would not start when later activated.
/// </summary>
public sealed class ZiveZiduLevelPlayer : Behaviour
{
    public void PlayAll()
    {
        foreach (var spawner in GameObject.FindObjectsOfType<PAVO_Spawn>())
            spawner.EnableState(true);
        foreach (var mover in GameObject.FindObjectsOfType<ForwardMovement>())
            mover.Enabled = true;
        foreach (var walker in GameObject.FindObjectsOfType<WalkEnemyManager>())
            walker.StartMove = true;
    }
}
