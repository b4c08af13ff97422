/*
 * Plays purchases on an upgrade button against a real database entry, checking balance, colour,
 * sale count and save scheduling. Each test builds a Shop, runs a frame so the button can compare
 * balance and price, then clicks. Clicks go two ways: through the UI button, which ignores them
 * while disabled, and straight to OnClick, which must refuse by itself. The price is 100
 * throughout, so the starting coins decide each case.
 */
using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

public class UpgradeButtonTests
{
    private static readonly Color Start = new(0.2f, 0.6f, 1f, 1f);
    private static readonly Color Short = new(0.5f, 0.5f, 0.5f, 1f);

    private sealed class Shop : IDisposable
    {
        /// <summary>
        /// Builds a complete scene with one button. The object stays inactive until every field is
        /// set, so the components become active with their settings in place; activating it earlier
        /// would let them start without a database or price.
        /// </summary>
        public Shop(int coins, bool onePurchase, bool withMin = false, string dataName = "Coins", bool destroy = false)
        {
            Store = new DataStoreFixture(1f / 60f);
            Coins = DataStoreFixture.Int(0, "Coins", coins, min: withMin ? 0 : null);
            Database = Store.Loaded("shop", Coins);
            // A raw write that schedules no save, so a scheduled save seen later comes from the
            // purchase.
            Coins.value = coins;
            var go = new GameObject("Buy");
            go.SetActive(false);
            go.AddComponent<Image>().Color = Start;
            UiButton = go.AddComponent<Button>();
            Upgrade = go.AddComponent<UpgradeButton>();
            Upgrade.UpgradeUIButton = UiButton;
            Upgrade.DatabaseHolder = Database;
            Upgrade.DataName = dataName;
            Upgrade.UpgradeCost = 100;
            Upgrade.AllowOnePurchase = onePurchase;
            Upgrade.DestroyAfterPurchase = destroy;
            Upgrade.NotEnoughColor = Short;
            // Counts the event rather than the clicks, so refused clicks leave it unchanged.
            Upgrade.OnPurchase.AddListener(() => Purchases++);
            go.SetActive(true);
        }

        public DataStoreFixture Store { get; }

        public IntData Coins { get; }

        public PAVO_Database Database { get; }

        public Button UiButton { get; }

        public UpgradeButton Upgrade { get; }

        public int Purchases { get; private set; }

        public Color Shown => UiButton.GetComponent<Image>()!.Color;

        /// <summary>A click as the player makes it: through the button, which ignores it while disabled.</summary>
        public void Click() => UiButton.Press();

        public void Frame() => Store.Host.RunFrame();

        public void Dispose() => Store.Dispose();
    }

    [Fact]
    public void A_one_time_button_waits_for_the_price_then_sells_once()
    {
        using var shop = new Shop(coins: 80, onePurchase: true);
        shop.Frame();
        Assert.Equal(Short, shop.Shown);
        shop.Click();
        Assert.Equal(80, shop.Coins.value);
        Assert.Equal(0, shop.Purchases);

        // 80 + 20 is exactly the price, so a balance equal to the cost must be enough.
        shop.Coins.Add(20);
        shop.Frame();
        Assert.Equal(Start, shop.Shown);
        shop.Click();
        Assert.Equal(0, shop.Coins.value);
        Assert.Equal(1, shop.Purchases);
        Assert.True(shop.Upgrade.IsPurchased);

        // Purchased: no more sales and no more checks, however much comes in.
        shop.Coins.Add(500);
        shop.Frame();
        shop.Click();
        // Bypasses the disabled UI button, so the component's own purchased state has to stop the
        // sale.
        shop.Upgrade.OnClick();
        Assert.Equal(500, shop.Coins.value);
        Assert.Equal(1, shop.Purchases);
    }

    /// <summary>
    /// Runs with and without a lower bound of 0, because a plain subtraction would go wrong
    /// differently in each: -70 without it, a clamped 0 with it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_repeatable_button_refuses_a_click_it_cannot_pay_for(bool withMin)
    {
        // Taking 100 from 30 would leave -70 (or 0 with a lower bound) for a purchase never paid in full.
        using var shop = new Shop(coins: 30, onePurchase: false, withMin: withMin);
        shop.Frame();
        Assert.Equal(Short, shop.Shown);
        Assert.False(shop.UiButton.IsInteractable);

        shop.Click();
        shop.Upgrade.OnClick();
        Assert.Equal(30, shop.Coins.value);
        Assert.Equal(0, shop.Purchases);
        Assert.Empty(shop.Store.Warnings);
    }

    [Fact]
    public void A_repeatable_button_sells_while_the_balance_lasts()
    {
        // Two sales take 250 to 150 and then 50, which no longer covers a third.
        using var shop = new Shop(coins: 250, onePurchase: false);
        shop.Frame();
        Assert.Equal(Start, shop.Shown);
        shop.Click();
        shop.Frame();
        shop.Click();
        Assert.Equal(50, shop.Coins.value);
        Assert.Equal(2, shop.Purchases);
        // The look follows the balance at once, so a third click in the same frame is refused.
        Assert.Equal(Short, shop.Shown);
        shop.Upgrade.OnClick();
        Assert.Equal(50, shop.Coins.value);
        Assert.Equal(2, shop.Purchases);
    }

    [Fact]
    public void A_purchase_schedules_the_currency_save()
    {
        using var shop = new Shop(coins: 100, onePurchase: false);
        shop.Frame();
        shop.Click();
        Assert.True(shop.Database.SaveScheduled);
    }

    [Fact]
    public void Destroy_after_purchase_removes_the_button()
    {
        using var shop = new Shop(coins: 100, onePurchase: true, destroy: true);
        shop.Frame();
        shop.Click();
        // The removal is checked only after another frame has run, not straight after the click.
        shop.Frame();
        Assert.Equal(1, shop.Purchases);
        // The shop still holds the reference, so this relies on the engine's == treating a
        // destroyed object as null; a plain reference check would fail.
        Assert.True(shop.UiButton == null);
        Assert.True(shop.Upgrade == null);
    }

    [Fact]
    public void A_missing_currency_entry_warns_once_and_disables_the_button()
    {
        // 1000 coins would cover the price, so only the missing 'Gems' entry can explain the
        // refusal.
        using var shop = new Shop(coins: 1000, onePurchase: false, dataName: "Gems");
        shop.Frame();
        shop.Frame();
        shop.Click();
        shop.Upgrade.OnClick();
        Assert.Equal(0, shop.Purchases);
        Assert.Equal(1000, shop.Coins.value);
        Assert.False(shop.UiButton.IsInteractable);
        Assert.Equal(Short, shop.Shown);
        // Two frames and two clicks have each had a chance to report the problem, yet one warning
        // is expected.
        var warning = Assert.Single(shop.Store.Warnings);
        Assert.Contains("'Gems'", warning);
    }
}
