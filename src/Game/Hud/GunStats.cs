using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Game.Hud;

/// <summary>What the shop shows of a gun's stat: the bought value (as stored) and its level.</summary>
public static class GunStats
{
    public static string Key(GunStat stat) => stat switch
    {
        GunStat.MaxHealth => CharacterControl_Gun.MaxHealthKey,
        GunStat.FireRate => CharacterControl_Gun.FireRateKey,
        _ => CharacterControl_Gun.FireRangeKey,
    };

    /// <summary>The bought value: the stored one, which gates of a run never change.</summary>
    public static float Stored(CharacterControl_Gun gun, GunStat stat) => Preferences.GetFloat(Key(stat), Level1(gun, stat));

    public static float Level1(CharacterControl_Gun gun, GunStat stat) => stat switch
    {
        GunStat.MaxHealth => gun.MaxHealthLevel1,
        GunStat.FireRate => gun.FireRateLevel1,
        _ => gun.FireRangeLevel1,
    };

    public static int MaxLevel(CharacterControl_Gun gun, GunStat stat) => stat switch
    {
        GunStat.MaxHealth => gun.MaxHealth_MaxLevel,
        GunStat.FireRate => gun.FireRate_MaxLevel,
        _ => gun.FireRange_MaxLevel,
    };

    public static int Level(CharacterControl_Gun gun, GunStat stat)
    {
        float increase = stat switch
        {
            GunStat.MaxHealth => gun.MaxHealth_IncreasePerLevel,
            GunStat.FireRate => gun.FireRate_IncreasePerLevel,
            _ => gun.FireRange_IncreasePerLevel,
        };
        return CharacterControl_Gun.LevelOf(Stored(gun, stat), Level1(gun, stat), increase, MaxLevel(gun, stat));
    }
}
