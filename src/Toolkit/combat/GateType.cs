namespace Pavo.Toolkit.Combat;

/// <summary>Which of its values a character feeds to a gate.</summary>
public enum GateType
{
    Health = 0,
    FireRate = 1,
    FireRange = 2,
    Upgrade = 3,
    AddChilds = 4,
    Currency = 5,
    Other = 6,
}
