namespace Pavo.Game.Hud;

/// <summary>The three bought stats of the gun character.</summary>
public enum GunStat
{
    MaxHealth = 0,
    FireRate = 1,
    FireRange = 2,
}
