using Pavo.Engine;

namespace Pavo.Toolkit.Combat;

/// <summary>
/// The bullet pools every shooter of a game shares: one list of bullet objects per bullet
/// template, and the token of each bullet's current flight, so that the lifetime wait of an
/// earlier flight cannot switch off a bullet that has since been fired again. One set lives
/// per world (a world is one run of the game), which keeps parallel test worlds apart.
/// </summary>
public sealed class BulletPools
{
    /// <summary>Room each template's list starts with.</summary>
    public const int InitialCapacity = 32;

    private readonly Dictionary<GameObject, List<GameObject>> _poolByPrefab = new();
    private readonly Dictionary<GameObject, int> _lifeTokenByInstance = new();
    private int _lifeTokenSeed;

    public static BulletPools Of(World world) => world.GetOrAddService(_ => new BulletPools());

    /// <summary>The last token handed out (0 before the first shot).</summary>
    public int LifeTokenSeed => _lifeTokenSeed;

    /// <summary>Bullets held for <paramref name="template"/>, live or parked.</summary>
    public int CountOf(GameObject template) => _poolByPrefab.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>
    /// A free bullet of <paramref name="template"/> placed and switched on, or a new copy
    /// (without a parent) when every pooled one is in flight. Bullets destroyed meanwhile
    /// leave the list.
    /// </summary>
    public GameObject GetOrCreatePooled(GameObject template, Vector3 position, Quaternion rotation)
    {
        var list = ListOf(template);
        for (int i = 0; i < list.Count; i++)
        {
            var bullet = list[i];
            if (!bullet)
            {
                _lifeTokenByInstance.Remove(bullet);
                list.RemoveAt(i);
                i--;
                continue;
            }
            if (bullet.ActiveInHierarchy)
                continue;
            bullet.Transform.SetPositionAndRotation(position, rotation);
            bullet.SetActive(true);
            return bullet;
        }
        var created = EngineObject.Instantiate(template, position, rotation);
        list.Add(created);
        return created;
    }

    /// <summary>
    /// Makes bullets of <paramref name="template"/>, switched off, until the pool holds
    /// <paramref name="count"/> of them: a shooter that joins makes room for its shots at
    /// once, so that firing them later makes nothing.
    /// </summary>
    public void Reserve(GameObject template, int count)
    {
        var list = ListOf(template);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i])
            {
                _lifeTokenByInstance.Remove(list[i]);
                list.RemoveAt(i);
            }
        }
        while (list.Count < count)
        {
            var made = EngineObject.Instantiate(template);
            made.SetActive(false);
            list.Add(made);
            // Its entry in the token table is made now too; no flight has token 0.
            _lifeTokenByInstance[made] = 0;
        }
    }

    private List<GameObject> ListOf(GameObject template)
    {
        if (!_poolByPrefab.TryGetValue(template, out var list))
        {
            list = new List<GameObject>(InitialCapacity);
            _poolByPrefab.Add(template, list);
        }
        return list;
    }

    /// <summary>Starts a new flight of <paramref name="bullet"/>: hands out and records the next token.</summary>
    public int BeginFlight(GameObject bullet)
    {
        _lifeTokenSeed++;
        _lifeTokenByInstance[bullet] = _lifeTokenSeed;
        return _lifeTokenSeed;
    }

    /// <summary>Whether <paramref name="token"/> is still the token of the bullet's current flight.</summary>
    public bool IsCurrentFlight(GameObject bullet, int token)
        => _lifeTokenByInstance.TryGetValue(bullet, out int current) && current == token;
}
