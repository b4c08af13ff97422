using System.Reflection;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Flow;

/// <summary>
/// Sets a prepared level in motion in one call: every spawner, every forward mover and every
/// walking enemy of the loaded scenes starts at once. Spawners are found by their class name,
/// so a build that has none (or not yet the class) simply has none to start.
/// </summary>
public sealed class ZiveZiduLevelPlayer : Behaviour
{
    public const string SpawnerClass = "PAVO_Spawn";

    public void PlayAll()
    {
        EnableAll(SpawnerClass);
        foreach (var mover in GameObject.FindObjectsOfType<ForwardMovement>())
            mover.Enabled = true;
        foreach (var walker in GameObject.FindObjectsOfType<WalkEnemyManager>())
            walker.StartMove = true;
    }

    /// <summary>Calls EnableState(true) on every active behaviour of the class named <paramref name="className"/>.</summary>
    internal static void EnableAll(string className)
    {
        var type = TypeCatalog.FindComponent(className);
        if (type is null)
            return;
        var enable = type.GetMethod("EnableState", BindingFlags.Instance | BindingFlags.Public, [typeof(bool)]);
        foreach (var behaviour in GameObject.FindObjectsOfType<Behaviour>())
        {
            if (!type.IsInstanceOfType(behaviour))
                continue;
            if (enable is null)
            {
                Log.Warning("[ZiveZiduLevelPlayer] " + className + " has no EnableState(bool); '" + behaviour.Name + "' was not started.");
                return;
            }
            try
            {
                enable.Invoke(behaviour, [true]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException);
            }
        }
    }
}
