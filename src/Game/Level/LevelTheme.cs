using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Level;

/// <summary>
/// Gives the road a look that changes every few levels: theme n is used by levels
/// n·<see cref="LevelsPerTheme"/> + 1 to (n + 1)·<see cref="LevelsPerTheme"/>, round the list.
/// It colours the camera's sky and the road's shared materials when the scene starts, so
/// every road piece of the level follows without knowing about themes.
/// </summary>
public sealed class LevelTheme : Behaviour
{
    public UniversalGameManager? Manager;
    public Camera? Camera;
    public List<RoadTheme> Themes = new();
    public int LevelsPerTheme = 3;
    public Material? GroundMaterial;
    public Material? RoadMaterial;
    public Material? EdgeMaterial;
    public Material? MarkMaterial;

    /// <summary>The theme in use, once the scene has started.</summary>
    public RoadTheme? Current { get; private set; }

    /// <summary>The index in <see cref="Themes"/> of the theme of <paramref name="level"/> (1-based).</summary>
    public int ThemeIndex(int level)
    {
        if (Themes.Count == 0)
            return -1;
        int per = Math.Max(LevelsPerTheme, 1);
        return (Math.Max(level, 1) - 1) / per % Themes.Count;
    }

    protected override void Start()
    {
        // The manager has put the level on the road by now; nothing has been drawn yet.
        if (!Manager || Themes.Count == 0)
            return;
        Current = Themes[ThemeIndex(Manager.CurrentLevel)];
        if (Camera)
            Camera.BackgroundColor = Current.Sky;
        Paint(GroundMaterial, Current.Ground);
        Paint(RoadMaterial, Current.Road);
        Paint(EdgeMaterial, Current.Edge);
        Paint(MarkMaterial, Current.Mark);
    }

    private static void Paint(Material? material, Color color)
    {
        if (material)
            material.Color = color;
    }
}
