/*
 * Checks the actions that change entries of a PAVO_Database and those that show them in text
 * labels. Store loads a small database through a DataStoreFixture, whose world runs the frames and
 * whose Warnings list collects what the actions report. The update tests play an action and
 * compare the entry, the warnings and the text of the save file before and after. The display
 * tests run frames instead and read the label, because a display writes during the frame.
 */
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Tests.Data;
using static Pavo.Toolkit.Tests.Actions.ActionRig;

namespace Pavo.Toolkit.Tests.Actions;

public class DataActionTests
{
    /// <summary>
    /// Coins starts with its value and its highest value equal, so a test controls both through one
    /// argument. The other entries give one or more of each kind; Whole holds 43 as a float to show
    /// that a whole number is displayed without decimals.
    /// </summary>
    private static PAVO_Database Store(DataStoreFixture f, int value) => f.Loaded("actions",
        new IntData { id = 0, DataName = "Coins", InitialValue = value, HighestValue = value },
        new FloatData { id = 1, DataName = "Speed", InitialValue = 2.5f },
        new BoolData { id = 2, DataName = "Music", InitialValue = true },
        new StringData { id = 3, DataName = "Nick", InitialValue = "anon" },
        new IntData { id = 4, DataName = "Level", InitialValue = 7 },
        new FloatData { id = 5, DataName = "Whole", InitialValue = 43f });

    /// <summary>
    /// The columns are start, operation, operand, expected value and expected warning. 70000 x
    /// 70000 = 4,900,000,000 does not fit an int, so the product is refused with a warning and the
    /// start value stays. Sums and differences past either end stop at the limit silently, and so
    /// does int.MinValue / -1, whose true result is one above int.MaxValue. -7 / 2 gives -3 because
    /// integer division drops the fraction, and an operation number outside the enum changes
    /// nothing.
    /// </summary>
    public static TheoryData<int, NumOpreation, int, int, string?> IntCases => new()
    {
        { 70000, NumOpreation.Multiply, 70000, 70000, PAVOAction_UpdateData.IntOverflowWarning },
        { 300, NumOpreation.Multiply, -3, -900, null },
        { -7, NumOpreation.divide, 2, -3, null },
        { 9, NumOpreation.divide, 0, 9, PAVOAction_UpdateData.IntDivideByZeroWarning },
        { int.MinValue, NumOpreation.divide, -1, int.MaxValue, null },
        { int.MaxValue, NumOpreation.Add, 5, int.MaxValue, null },
        { int.MaxValue, NumOpreation.Increment, 0, int.MaxValue, null },
        { int.MaxValue, NumOpreation.Subtract, -1, int.MaxValue, null },
        { int.MinValue, NumOpreation.Decrment, 0, int.MinValue, null },
        { 4, NumOpreation.Set, 11, 11, null },
        { 4, (NumOpreation)42, 11, 4, null },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Integer_operations_saturate_and_refuse_what_has_no_result(int start, NumOpreation op, int operand, int expected, string? warning)
    {
        using var f = new DataStoreFixture();
        var db = Store(f, start);
        var update = new PAVOAction_UpdateData { DataHolder = db, DataName = "Coins", IntOperation = op, IntOperand = operand };
        var host = Host("host", update);
        // The save file already exists once Store returns, and its text now is the baseline for
        // detecting a save.
        string before = File.ReadAllText(db.SavePath);
        host.PlayAction(update.ActionName);
        Assert.Equal(expected, db.Get<IntData>("Coins")!.Value);
        // Comparing text means that a rewrite with identical content counts as unchanged. That
        // fits the saturated cases, such as int.MaxValue plus 5, where the value ends as it began.
        bool changed = File.ReadAllText(db.SavePath) != before;
        if (warning is null)
            Assert.Empty(f.Warnings);
        else
        {
            Assert.Equal([warning], f.Warnings);
            Assert.False(changed);
        }
        // Ties the file to the value: whenever the entry changed, the new state must have reached
        // the disk within the PlayAction call, as no frame runs in between.
        Assert.Equal(expected != start, changed);
    }

    /// <summary>
    /// Speed exists but is a float, so asking for an Int fails just as the absent name Nope does. A
    /// name of blanks gets its own warning, with no lookup message.
    /// </summary>
    public static TheoryData<PAVO_Database.DataTypes, string, string> MissingCases => new()
    {
        { PAVO_Database.DataTypes.Int, "Speed", "[PAVO] UpdateData: 'Speed' not found or wrong type (Int)." },
        { PAVO_Database.DataTypes.Bool, "Nope", "[PAVO] UpdateData: 'Nope' not found or wrong type (Bool)." },
        { PAVO_Database.DataTypes.Int, "  ", PAVOAction_UpdateData.NoNameWarning },
    };

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void An_entry_of_another_kind_or_name_is_reported_and_nothing_is_saved(PAVO_Database.DataTypes kind, string name, string warning)
    {
        using var f = new DataStoreFixture();
        var db = Store(f, 1);
        string before = File.ReadAllText(db.SavePath);
        var host = Host("host", new PAVOAction_UpdateData { DataHolder = db, DataType = kind, DataName = name, IntOperation = NumOpreation.Increment });
        host.PlayAction("Update Data");
        Assert.Equal([warning], f.Warnings);
        Assert.Equal(before, File.ReadAllText(db.SavePath));
    }

    [Fact]
    public void Floats_booleans_and_texts_change_and_a_float_divide_by_nearly_zero_is_refused()
    {
        using var f = new DataStoreFixture();
        var db = Store(f, 1);
        // Each action needs its own ActionName because PlayAction selects by name. Zero's operand
        // 1e-46f lies below the smallest positive float, about 1.4e-45, so it is held as 0 and the
        // division is refused. Orphan has no DataHolder.
        var host = Host("host",
            new PAVOAction_UpdateData { ActionName = "Halve", DataHolder = db, DataType = PAVO_Database.DataTypes.Float, DataName = "Speed", FloatOperation = NumOpreation.divide, FloatOperand = 2f },
            new PAVOAction_UpdateData { ActionName = "Zero", DataHolder = db, DataType = PAVO_Database.DataTypes.Float, DataName = "Speed", FloatOperation = NumOpreation.divide, FloatOperand = 1e-46f },
            new PAVOAction_UpdateData { ActionName = "Flip", DataHolder = db, DataType = PAVO_Database.DataTypes.Bool, DataName = "Music", BoolOperation = LogicOpreation.Toggle },
            new PAVOAction_UpdateData { ActionName = "Rename", DataHolder = db, DataType = PAVO_Database.DataTypes.String, DataName = "Nick", StringValue = null!, SaveAfterApply = false },
            new PAVOAction_UpdateData { ActionName = "Orphan", DataName = "Coins" });
        host.PlayAction("Halve");
        host.PlayAction("Zero");
        host.PlayAction("Flip");
        host.PlayAction("Rename");
        host.PlayAction("Orphan");
        // Halve makes 2.5 / 2 = 1.25, and the refused Zero leaves that result alone.
        Assert.Equal(1.25f, db.Get<FloatData>("Speed")!.Value);
        Assert.False(db.Get<BoolData>("Music")!.Value);
        // A null StringValue is stored as an empty text, so readers of the entry do not meet null.
        Assert.Equal("", db.Get<StringData>("Nick")!.Value);
        // The warnings come in the order of the plays, Zero before Orphan; the other three actions
        // add none.
        Assert.Equal([PAVOAction_UpdateData.FloatDivideByZeroWarning, PAVOAction_UpdateData.NoHolderWarning], f.Warnings);
    }

    /// <summary>
    /// The columns are entry, kind of extra, number to add, expected label and whether a mismatch
    /// is reported. An extra number must match the entry's kind: Int adds 1 to Coins for 43, while
    /// Float on Coins is reported and the bare 42 is shown. A String extra puts the prefix before
    /// an entry, so Level reads Lv 7. A missing entry gives an empty label without a mismatch.
    /// </summary>
    public static TheoryData<string, ExtraInfoDataType, float, string, bool> DisplayCases => new()
    {
        { "Coins", ExtraInfoDataType.None, 0f, "42", false },
        { "Coins", ExtraInfoDataType.Int, 1f, "43", false },
        { "Coins", ExtraInfoDataType.Float, 1f, "42", true },
        { "Level", ExtraInfoDataType.String, 0f, "Lv 7", false },
        { "Speed", ExtraInfoDataType.Float, 0.25f, "2.75", false },
        { "Speed", ExtraInfoDataType.None, 0f, "2.5", false },
        { "Whole", ExtraInfoDataType.None, 0f, "43", false },
        { "Music", ExtraInfoDataType.None, 0f, "True", false },
        { "Music", ExtraInfoDataType.Int, 1f, "True", true },
        { "Nick", ExtraInfoDataType.String, 0f, "Lv anon", false },
        { "Missing", ExtraInfoDataType.None, 0f, "", false },
    };

    [Theory]
    [MemberData(nameof(DisplayCases))]
    public void A_display_writes_each_kind_of_entry_after_every_frame(string entry, ExtraInfoDataType extra, float added, string expected, bool mismatch)
    {
        using var f = new DataStoreFixture();
        var db = Store(f, 42);
        var label = new GameObject("label").AddComponent<Text>();
        var show = new PAVOAction_DisplayData
        {
            PlayOnAwake = true, DatabaseHolder = db, DataName = entry, ExtraInfo = extra, Prefix = "Lv ",
            AddedIntValue = added, AddedFloatValue = added, text = label,
        };
        Host("hud", show);
        f.Host.RunFrames(3);
        Assert.Equal(expected, label.Value);
        // A mismatch is reported on each of the three frames, not just once. Only this warning is
        // counted, so others do not affect the result.
        Assert.Equal(mismatch ? 3 : 0, f.Warnings.Count(w => w == PAVOAction_DisplayData.TypeMismatchWarning));
    }

    [Fact]
    public void A_display_follows_the_value_a_static_one_is_written_once_per_play_and_the_rich_label_is_used_on_request()
    {
        using var f = new DataStoreFixture();
        var db = Store(f, 5);
        var plain = new GameObject("plain").AddComponent<Text>();
        var rich = new GameObject("rich").AddComponent<Text>();
        var live = new PAVOAction_DisplayData { ActionName = "Live", PlayOnAwake = true, DatabaseHolder = db, DataName = "Coins", text = plain };
        // The lower-case text member takes the plain label and Text the rich one, which is written
        // because UseRichText is set.
        var once = new PAVOAction_DisplayData { ActionName = "Once", PlayOnAwake = true, DatabaseHolder = db, DataName = "Coins", StaticData = true, UseRichText = true, Text = rich, ShowHighestValue = true };
        var host = Host("hud", live, once);
        f.Host.RunFrame();
        db.Get<IntData>("Coins")!.Add(10);
        f.Host.RunFrame();
        // Both labels read 5 after the first frame. The live one follows the rise to 15, and the
        // static one keeps what its play wrote.
        Assert.Equal(("15", "5"), (plain.Value, rich.Value));
        host.PlayAction("Once");
        f.Host.RunFrame();
        // A new play lets the static display write once more, and now it shows 15.
        Assert.Equal("15", rich.Value);
        host.StopAction("Live");
        db.Get<IntData>("Coins")!.Subtract(3);
        f.Host.RunFrame();
        // Coins is 12 by now, yet neither label moves: Live is stopped and Once has already
        // written for its play.
        Assert.Equal(("15", "15"), (plain.Value, rich.Value));
    }
}
