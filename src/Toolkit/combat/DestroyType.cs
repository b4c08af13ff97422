namespace Pavo.Toolkit.Combat;

/// <summary>What happens to a defeated object once its delay has passed.</summary>
public enum DestroyType
{
    Deactivate = 0,
    Destroy = 1,
    None = 2,
}
