/*
 * Checks which writes to an entry schedule a save of its owning database, and how flags and texts
 * treat values given as objects. Each row of Changes pairs a label with an action and the expected
 * outcome; EntryOfKind builds the entry from the label's first word, and the test binds it to a
 * database before applying the action. The remaining tests use entries with no owner.
 */
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

/// <summary>Which changes schedule a save of the owning database, and the flag and text kinds.</summary>
public class EntryChangeTests
{
    /// <summary>
    /// The first word of a label must fit the cast in its action. Setting an int's highest value
    /// alone schedules nothing, while for flags and texts the same property writes the value itself
    /// and does schedule.
    /// </summary>
    public static TheoryData<string, Action<MData>, bool> Changes => new()
    {
        { "int Value write", e => ((IntData)e).Value = 500, true },
        { "int Add", e => ((IntData)e).Add(1), true },
        { "int failed TrySubtract", e => ((IntData)e).TrySubtract(1000), false },
        { "int failed SetIfGreater", e => ((IntData)e).SetIfGreater(-1), false },
        { "int ClampMinZero on a positive value", e => ((IntData)e).ClampMinZero(), false },
        { "int HighestValueAsObject write", e => e.HighestValueAsObject = 99, false },
        { "float Subtract", e => ((FloatData)e).Subtract(1f), true },
        { "float ValueAsObject write", e => e.ValueAsObject = 2.5f, true },
        { "bool ToggleValue", e => ((BoolData)e).ToggleValue(), true },
        { "bool HighestValueAsObject write", e => e.HighestValueAsObject = true, true },
        { "string Value write", e => ((StringData)e).Value = "hi", true },
        { "string ValueAsObject write", e => e.ValueAsObject = "hi", false },
        { "string HighestValueAsObject write", e => e.HighestValueAsObject = "hi", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_through_the_entry_schedules_its_database_one_second_of_unscaled_time_later(
        string what, Action<MData> change, bool schedules)
    {
        using var fixture = new DataStoreFixture();
        // Moves the clock to about 2.5 s, so a due time that ignored the current time would not
        // match.
        fixture.Host.RunFrames(25);
        var entry = EntryOfKind(what);
        var db = DataStoreFixture.Database("k", entry);
        // Gives the entry its owner without loading the database; with no owner a change has
        // nothing to schedule.
        db.BindOwnership();

        change(entry);

        Assert.Equal(schedules, db.SaveScheduled);
        if (schedules)
            Assert.Equal(fixture.Now + 1f, db.SaveAtTime);
    }

    [Fact]
    public void An_entry_without_a_database_changes_silently()
    {
        var e = new IntData();
        Assert.Equal(3, e.Add(3));
        Assert.Null(e.Owner);
    }

    [Fact]
    public void A_flag_has_no_highest_value_of_its_own()
    {
        var b = new BoolData { value = false };
        // Reading or writing the highest value of a flag goes straight to the flag.
        Assert.Equal(false, b.HighestValueAsObject);
        b.HighestValueAsObject = true;
        Assert.True(b.Value);
        b.SetBool(false);
        b.ToggleValue();
        Assert.True(b.value);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("abc", "abc")]
    [InlineData(2.5f, "2.5")]
    [InlineData(true, "True")]
    public void A_text_entry_stores_the_text_form_and_the_empty_text_for_none(object? variant, string expected)
    {
        var s = new StringData { value = "old" };
        s.ValueAsObject = variant;
        Assert.Equal(expected, s.Value);
        // Puts the old text back, so the second check proves that the other property stores the
        // text too.
        s.value = "old";
        s.HighestValueAsObject = variant;
        Assert.Equal(expected, s.Value);
        s.Value = null!;
        Assert.Equal("", s.Value);
    }

    private static MData EntryOfKind(string what) => what.Split(' ')[0] switch
    {
        "int" => new IntData { value = 10, HighestValue = 10 },
        "float" => new FloatData { value = 10f },
        "bool" => new BoolData(),
        _ => new StringData(),
    };
}
