namespace Pavo.Toolkit.Spawn;

/// <summary>
/// Lays a drawn <see cref="ShapeGrid"/> out on the ground as soon as it joins the scene: a copy
/// of each cell's template, and of <see cref="TriggeredTemplate"/> on triggered cells, as
/// children of this object. The grid is centred on the object; its first row is the far end
/// (+z), as a designer reads a road map from the top, and its first column the left (-x).
/// </summary>
public sealed class PAVO_ShapeFormation : Behaviour
{
    public ShapeGrid Grid = new();

    /// <summary>Distance between cell centres across (x) and along (z) the road.</summary>
    public Vector2 CellSize = Vector2.One;

    /// <summary>Placed on triggered cells; none leaves them free.</summary>
    public GameObject? TriggeredTemplate;

    [NotSetting] public List<GameObject> Placed = new();

    protected override void Awake()
    {
        foreach (var (x, y, value) in Grid.EnumerateFilled())
        {
            if (value is GameObject template)
                Place(template, x, y);
            else if (value is Component component)
                Place(component.GameObject, x, y);
        }
        if (TriggeredTemplate)
        {
            foreach (var (x, y) in Grid.EnumerateTriggered())
                Place(TriggeredTemplate, x, y);
        }
    }

    /// <summary>The local position of cell (x, y).</summary>
    public Vector3 CellPosition(int x, int y) => new(
        (x - (Grid.columns - 1) / 2f) * CellSize.X,
        0f,
        ((Grid.rows - 1) / 2f - y) * CellSize.Y);

    private void Place(GameObject template, int x, int y)
    {
        var copy = Instantiate(template, Transform);
        copy.Transform.LocalPosition = CellPosition(x, y);
        copy.Name = $"{template.Name} ({x},{y})";
        Placed.Add(copy);
    }
}
