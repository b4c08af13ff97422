/*
 * Checks the arithmetic of a gate, from its operation text to the number it gives. Tables of cases
 * feed gates built by GateFixture, and the score form of Calculation, its form without a score,
 * and GetSign are compared with exact values. One test sends a real crowd through a gate to see
 * how fractions become a head count. A HeadlessHost, or the CrowdRig that holds one, has to exist
 * before a gate is created.
 */
using Pavo.Engine;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Combat;

public class GateArithmeticTests
{
    /// <summary>
    /// AmountRescale scales added and subtracted amounts but leaves factors alone: "+10" at 2 gives
    /// 5 + 20 = 25, while "x2" at 2 gives 5 × 2 = 10. A "k" of either case stands for a thousand
    /// and "kk" for a million. Text without a known sign gives -1 whatever the score.
    /// </summary>
    public static TheoryData<string, float, float, float> CalculationCases => new()
    {
        // text, AmountRescale, score, result
        { "+10", 2f, 5f, 25f },
        { "x2", 2f, 5f, 10f },
        { "-5", 2f, 20f, 10f },
        { "+1k", 1f, 0f, 1000f },
        { "-2K", 1f, 3000f, 1000f },
        { "x1kk", 1f, 3f, 3_000_000f },
        { "÷2k", 1f, 4000f, 2f },
        { "÷3", 1f, 10f, 10f / 3f },
        { "÷0", 1f, 10f, float.PositiveInfinity },
        { "+2.5", 1f, 1f, 3.5f },
        { "+1,5", 1f, 10f, 10f },      // invariant culture: a comma is no decimal point, so the number is 0
        { "+abc", 1f, 10f, 10f },      // unparsable number counts as 0
        { "*2", 1f, 10f, -1f },         // unknown sign
        { "X2", 1f, 10f, -1f },         // only the lower-case letter multiplies
        { "", 1f, 10f, -1f },
        { "kk", 1f, 10f, -1f },
    };

    [Theory]
    [MemberData(nameof(CalculationCases))]
    public void Calculation_applies_the_operation_text(string text, float rescale, float score, float expected)
    {
        using var host = new HeadlessHost();
        var gate = GateFixture.Gate(text);
        gate.AmountRescale = rescale;
        Assert.Equal(expected, gate.Calculation(score));
    }

    [Theory]
    [InlineData("÷3", 3)]
    [InlineData("÷4", 2)]
    [InlineData("x0.55", 5)]
    [InlineData("-2.5", 7)]
    [InlineData("x1.99", 19)]
    public void A_crowd_of_ten_keeps_the_truncated_result_of_a_fractional_gate(string text, int kept)
    {
        using var rig = new Pavo.Toolkit.Tests.Characters.CrowdRig(startAmount: 10);
        rig.Host.RunFrame();
        rig.PassGate(text);
        rig.Host.RunFrame();
        // Fractions are cut off, not rounded: 10 × 0.55 = 5.5 keeps 5, and 10 × 1.99 = 19.9 keeps
        // 19. The count and the number of children must agree.
        Assert.Equal(kept, rig.Count);
        Assert.Equal(kept, rig.Crowd.NumberOfChilds);
    }

    /// <summary>
    /// Without a score, plus and minus give the rescaled amount with its sign, so "-5" at 2 is -10.
    /// Factors come back unscaled, and an unknown sign gives -1.
    /// </summary>
    public static TheoryData<string, float, float> SignedAmountCases => new()
    {
        { "+5", 2f, 10f },
        { "-5", 2f, -10f },
        { "x3k", 2f, 3000f },
        { "÷2", 2f, 2f },
        { "=4", 2f, -1f },
    };

    [Theory]
    [MemberData(nameof(SignedAmountCases))]
    public void Calculation_without_a_score_returns_the_signed_amount(string text, float rescale, float expected)
    {
        using var host = new HeadlessHost();
        var gate = GateFixture.Gate(text);
        gate.AmountRescale = rescale;
        Assert.Equal(expected, gate.Calculation());
        // Asking without a score still takes the gate, so this call is no harmless preview.
        Assert.True(gate.IsCollected);
    }

    [Theory]
    [InlineData("+1", false, GateSign.Plus)]
    [InlineData("-1", false, GateSign.Minus)]
    [InlineData("÷1", false, GateSign.Subtract)]
    [InlineData("x1", false, GateSign.Multiply)]
    [InlineData("True", false, GateSign.NoSign)]
    [InlineData("", false, GateSign.NoSign)]
    [InlineData("+1", true, GateSign.Subtract)]
    public void Sign_comes_from_the_text_the_arithmetic_reads(string gateText, bool fixedOutput, GateSign expected)
    {
        using var host = new HeadlessHost();
        var gate = GateFixture.Gate(gateText);
        gate.EnableFixedOutput = fixedOutput;
        // Set in every case, but it decides the sign only when EnableFixedOutput is on: then "+1"
        // reads as "÷4", whose sign is named Subtract.
        gate.OutputText = "÷4";
        Assert.Equal(expected, gate.GetSign());
    }

    [Fact]
    public void Fixed_output_computes_with_the_hidden_text()
    {
        using var host = new HeadlessHost();
        var gate = GateFixture.Gate("+10");
        gate.EnableFixedOutput = true;
        gate.OutputText = "-3";
        // 10 - 3 = 7 shows that "-3" was used; the visible "+10" would have given 20.
        Assert.Equal(7f, gate.Calculation(10f));
    }

    [Theory]
    [InlineData(2f, "2")]
    [InlineData(2.5f, "2.5")]
    [InlineData(-1f, "-1")]
    [InlineData(0.1f, "0.1")]
    [InlineData(12345678f, "12345678")]
    public void Numbers_are_written_in_shortest_decimal_form(float value, string expected)
        => Assert.Equal(expected, GateOperation.FormatNumber(value));
}
