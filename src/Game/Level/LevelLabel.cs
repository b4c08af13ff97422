using System.Globalization;
using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Level;

/// <summary>
/// Shows the number of the level being played, as the level flow stored it: past the last
/// level file the number goes on counting (21, 22 ...) whichever file is played again.
/// Written when the scene is created (the manager, earlier in the scene, has read the stored
/// level by then) and again when it starts.
/// </summary>
public sealed class LevelLabel : Behaviour
{
    public UniversalGameManager? Manager;
    public Text? Label;
    /// <summary>The label's text; {0} is the level number.</summary>
    public string Format = "Level {0}";

    protected override void Awake()
    {
        if (Manager && Label)
            Show();
    }

    protected override void Start()
    {
        if (!Manager || !Label)
        {
            Log.Warning($"[LevelLabel] '{Name}' needs a Manager and a Label to show the level.");
            return;
        }
        Show();
    }

    private void Show() => Label!.Value = string.Format(CultureInfo.InvariantCulture, Format, Manager!.CurrentLevel);
}
