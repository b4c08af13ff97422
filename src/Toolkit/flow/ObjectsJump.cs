namespace Pavo.Toolkit.Flow;

/// <summary>A menu panel, the button that shows it, and whether showing it hides the other panels.</summary>
[Serializable]
public sealed class ObjectsJump
{
    /// <summary>The panel's name; the win and lose panels are found by it (exact, case-sensitive).</summary>
    public string Name = "";
    public GameObject? TargetObject;
    public Button? Listener;
    public bool DeactivateAllOnEnable;
}
