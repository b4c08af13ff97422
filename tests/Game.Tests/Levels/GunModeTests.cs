/*
 * Checks the two places where the modes meet: the buttons that switch scenes and the data folder
 * that holds the coins. GunRun drives both scenes of the switching test because it can boot either
 * and click by id. The purse test plays a crowd level in one run, disposes it, then opens the gun
 * shop in a second run on the same folder.
 */
using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Game.Tests.Levels;

/// <summary>The gun mode beside the crowd mode: buttons between the two, and one purse of coins.</summary>
public class GunModeTests
{
    [Theory]
    [InlineData("Count", "Gun")]
    [InlineData("Gun", "Count")]
    public void The_mode_button_of_each_start_panel_opens_the_other_mode(string from, string to)
    {
        using var run = new GunRun(autoplay: false, scene: from);
        run.Host.RunFrame();
        run.Click(from == "Count" ? "gunModeButton" : "modeButton");
        // Both scenes have an object called startPanel, so an active panel alone could still be
        // the old one; Loaded tells which mode is present.
        run.Host.RunUntil(() => SceneManager.For(run.Host.World).FindById("startPanel") is { ActiveInHierarchy: true } && Loaded(to), 300, "the other mode's start panel");
    }

    /// <summary>
    /// Requires the wanted mode's character to exist and the other's to be gone, so a half-finished
    /// switch does not count.
    /// </summary>
    private static bool Loaded(string scene) => scene == "Gun"
        ? GameObject.FindFirstObjectOfType<CharacterControl_Gun>() is not null && GameObject.FindFirstObjectOfType<CharacterControl_Count>() is null
        : GameObject.FindFirstObjectOfType<CharacterControl_Count>() is not null && GameObject.FindFirstObjectOfType<CharacterControl_Gun>() is null;

    [Fact]
    public void Coins_won_in_the_crowd_mode_buy_upgrades_in_the_gun_shop()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-modes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Level 17 of the crowd mode has two coin gates (20 and 30) on its better line.
            int coins;
            // The block disposes the crowd run before the gun run boots on its folder.
            using (var crowd = new GameRun(17, dataFolder: folder))
            {
                Assert.Equal("win", crowd.PlayToEnd());
                coins = crowd.Entry("Coins").value;
                // 50 is the price of the upgrade bought below; with less, the later checks would
                // fail for a misleading reason.
                Assert.True(coins >= 50, $"the crowd level earned only {coins} coins");
            }

            using var gun = new GunRun(dataFolder: folder, autoplay: false);
            gun.Host.RunFrame();
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), gun.TextOf("shopCoinsText"));
            // Winning a crowd level leaves the gun mode's own level at 1.
            Assert.Equal(1, gun.LevelEntry.value);
            gun.Click("rangeBuy");
            Assert.Equal(coins - 50, gun.Entry("Coins").value);
            Assert.Equal("1.10", gun.TextOf("rangeValue"));
            // The crowd mode's own level entry is left as its win made it.
            Assert.Equal(18, gun.Entry("CurrentLevel").value);
        }
        finally
        {
            // The gun run is declared inside the try, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
