using Pavo.Toolkit.Characters;

namespace Pavo.Toolkit.Actions;

/// <summary>
/// The copies spawner actions (<see cref="PAVOAction_Spawner"/>) leave in the scene, kept for
/// the next time when their template ends itself (a fallen enemy's splat): they are kept as a
/// crowd keeps its splats (<see cref="CrowdEffects"/>: switched off where their destroy action
/// would remove them, put back as the template made them and their creation played again when
/// they next show). Each spawner that is readied asks for one copy more of its template; the
/// copies are made a few a frame, so that the level's first falls take waiting ones. Copies of
/// any other template are made and left to themselves as before. The keeper sits at the root
/// of the scene of the first spawner that asks, and ends with it.
/// </summary>
public sealed class SpawnedCopies : Behaviour
{
    /// <summary>The keeper's object at the root of its scene.</summary>
    public const string KeeperName = "Spawned copies";

    private readonly Dictionary<GameObject, int> _asked = new();
    private CrowdEffects? _effects;

    private CrowdEffects Effects => _effects ??= new CrowdEffects(this);

    /// <summary>Kept copies waiting to be shown again, over every template.</summary>
    public int SpareCount => _effects?.SpareCount ?? 0;

    /// <summary>The keeper of <paramref name="scene"/>, made on first use.</summary>
    public static SpawnedCopies For(World world, Scene scene) => SceneKeeper<SpawnedCopies>.For(world, scene, KeeperName);

    /// <summary>Asks for one more copy of <paramref name="template"/> to be made ahead (if it can be kept).</summary>
    public void Reserve(GameObject template)
    {
        int asked = _asked.GetValueOrDefault(template) + 1;
        _asked[template] = asked;
        Effects.Reserve(template, asked);
        // Room where the copy shows: the scene's root, and the running particles and decals.
        GameObject.Scene.ReserveRoots(1);
        RenderRegistry.Of(GameObject.World).Reserve(0, 1);
    }

    /// <summary>Shows a copy of <paramref name="template"/> at <paramref name="at"/> at the scene root: a kept one when one waits.</summary>
    public void Spawn(GameObject template, Vector3 at, Quaternion rotation) => Effects.Spawn(template, at, rotation);

    protected override void LateUpdate()
    {
        if (_effects is null)
            return;
        _effects.FillReserve(CrowdEffects.MadePerFrame);
        _effects.PutAwayEnded();
    }

    protected override void OnDisable() => _effects?.LetLiveEnd();

    protected override void OnDestroy() => _effects?.Close();
}
