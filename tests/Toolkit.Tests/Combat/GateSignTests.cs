using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Tests.Characters;

namespace Pavo.Toolkit.Tests.Combat;

/// <summary>What a sign means lives in GateOperation; the gate and the crowd only ask it.</summary>
public class GateSignTests
{
    [Theory]
    // sign, favourable, unfavourable, opposite
    [InlineData(GateSign.Plus, true, false, GateSign.Minus)]
    [InlineData(GateSign.Minus, false, true, GateSign.Plus)]
    [InlineData(GateSign.Multiply, true, false, GateSign.Subtract)]
    [InlineData(GateSign.Subtract, false, true, GateSign.Multiply)]
    [InlineData(GateSign.NoSign, false, false, GateSign.NoSign)]
    public void Each_sign_is_good_bad_or_neither_and_its_opposite_undoes_it(GateSign sign, bool good, bool bad, GateSign opposite)
    {
        Assert.Equal((good, bad, opposite), (GateOperation.IsFavourable(sign), GateOperation.IsUnfavourable(sign), GateOperation.Opposite(sign)));
        Assert.Equal(sign, GateOperation.Opposite(GateOperation.Opposite(sign)));
        if (sign != GateSign.NoSign)
            Assert.Equal(good, GateOperation.IsUnfavourable(GateOperation.Opposite(sign)));
    }

    [Fact]
    public void Every_sign_of_the_enum_has_a_meaning()
    {
        foreach (var sign in Enum.GetValues<GateSign>().Where(s => s != GateSign.NoSign))
        {
            Assert.True(GateOperation.IsFavourable(sign) ^ GateOperation.IsUnfavourable(sign), $"{sign} is neither good nor bad");
            Assert.Equal(sign, GateOperation.SignOf(GateOperation.CharOf(sign)));
        }
    }

    [Theory]
    [InlineData("+3", true)]
    [InlineData("x2", true)]
    [InlineData("True", true)]
    [InlineData("-3", false)]
    [InlineData("÷2", false)]
    [InlineData("False", false)]
    [InlineData("true", null)]
    [InlineData("*2", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_text_looks_good_bad_or_neither(string? text, bool? looks) => Assert.Equal(looks, GateOperation.LooksFavourable(text));

    [Fact]
    public void A_gate_of_a_type_nothing_knows_yet_is_counted_by_the_crowd_like_any_gate_tagged_gate()
    {
        // A new type is its enum value and the character that reads it; the crowd feeds its count
        // to every gate whatever the type, so it needs nothing for the new one.
        const GateType NewType = (GateType)7;
        using var rig = new CrowdRig(startAmount: 4);
        rig.Host.RunFrame();
        var gate = new GameObject("Gate") { Tag = CharacterControl_Count.GateTag }.AddComponent<PAVO_Gate>();
        gate.Type = NewType;
        gate.GateText = "x2";
        Assert.True(CharacterControl_Count.CountsBy(gate));
        rig.Crowd.Touch(gate.GameObject);
        rig.Host.RunFrame();
        Assert.Equal(8, rig.Count);
        Assert.True(gate.IsCollected);
    }
}
