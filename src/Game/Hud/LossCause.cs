namespace Pavo.Game.Hud;

/// <summary>What took the crowd's runners last.</summary>
public enum LossCause
{
    None = 0,
    Blocks = 1,
    EnemyCrowd = 2,
    Gate = 3,
}
