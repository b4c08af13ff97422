/*
 * Checks what a currency gate adds to a stored integer entry compared with what its calculation
 * returns. GateFixture builds the gate from its text, and DataStoreFixture supplies the entry and
 * collects warnings.
 */
using Pavo.Engine;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Tests.Data;

namespace Pavo.Toolkit.Tests.Combat;

/// <summary>
/// The stored amount is the whole number in the text without sign, suffix or operator: "+2k"
/// returns 2000 but adds 2, "-50" returns -50 but adds 50, and "+2.9" adds 2.
/// </summary>
public class CurrencyGateTests
{
    [Theory]
    [InlineData("+50", 50, 50f)]
    [InlineData("-50", 50, -50f)]
    [InlineData("+2k", 2, 2000f)]
    [InlineData("x3", 3, 3f)]
    [InlineData("+2.9", 2, 2.9f)]
    public void A_currency_gate_adds_the_bare_number_once(string text, int added, float returned)
    {
        using var data = new DataStoreFixture();
        var db = data.Loaded("wallet", DataStoreFixture.Int(1, "Coins", initial: 100, max: 1_000_000));
        var gate = GateFixture.Gate(text, g => { g.Type = GateType.Currency; g.CurrencyDataHolder = db; g.CurrencyName = "Coins"; });

        Assert.Equal(returned, gate.Calculation(), 3);
        Assert.Equal(100 + added, db.Get<IntData>("Coins")!.Value);
        // A second calculation must leave the entry as it is, since the gate pays out once.
        gate.Calculation();
        Assert.Equal(100 + added, db.Get<IntData>("Coins")!.Value);
    }

    [Fact]
    public void Only_currency_gates_touch_the_entry_and_a_missing_entry_is_reported()
    {
        using var data = new DataStoreFixture();
        var db = data.Loaded("wallet", DataStoreFixture.Int(1, "Coins", initial: 100));
        // Holder and entry name are set here too, so the type alone keeps the entry unchanged.
        var health = GateFixture.Gate("+50", g => { g.Type = GateType.Health; g.CurrencyDataHolder = db; g.CurrencyName = "Coins"; });
        health.Calculation();
        Assert.Equal(100, db.Get<IntData>("Coins")!.Value);

        // A name without an entry does not stop the gate: it still returns its value and counts as
        // collected, and the warning carries the missing name.
        var misnamed = GateFixture.Gate("+50", g => { g.Type = GateType.Currency; g.CurrencyDataHolder = db; g.CurrencyName = "Gems"; });
        Assert.Equal(50f, misnamed.Calculation());
        Assert.True(misnamed.IsCollected);
        Assert.Contains(data.Warnings, w => w.Contains("Gems"));
    }
}
