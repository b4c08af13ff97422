/*
 * Both actions look their entry up by name each time they need it, and share nothing but the
 * database they may both point at. An update runs wholly inside Play: guards, a typed lookup, then
 * one Apply method whose result decides whether the database is saved to JSON. A display spreads
 * its work out: OnAwake records the entry's kind, Play raises IsPlaying, and OnLateUpdate has
 * BuildText make the text and writes it to the label. BuildText remembers what its last text was
 * made from, so repeated frames can return the same string.
 */
using System.Globalization;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Actions;

// The data actions: one operation on a named entry of a database, and a label that shows an
// entry after every frame.

public enum NumOpreation
{
    Set = 0,
    Add = 1,
    Subtract = 2,
    Multiply = 3,
    divide = 4,
    Increment = 5,
    Decrment = 6,
}

public enum LogicOpreation
{
    Set = 0,
    Toggle = 1,
}

/// <summary>
/// Serves two roles in the display: the extra the user asks for, and the kind of entry found. It
/// has no boolean member, so a boolean entry is recorded as None, just as a missing one is.
/// </summary>
public enum ExtraInfoDataType
{
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>
/// Applies one operation to a named entry of a database when played: arithmetic on integers
/// and floats, set or toggle on booleans, set on texts. Integer sums saturate as the entries
/// do; a product out of range or a division by zero is refused with a warning.
/// </summary>
[Serializable]
public sealed class PAVOAction_UpdateData : PAVO_ActionCore
{
    public const string NoHolderWarning = "[PAVO] UpdateData: DataHolder is null.";
    public const string NoNameWarning = "[PAVO] UpdateData: DataName is empty.";
    public const string IntOverflowWarning = "[PAVO] UpdateData Int: overflow in Multiply.";
    public const string IntDivideByZeroWarning = "[PAVO] UpdateData Int: divide by zero.";
    public const string FloatDivideByZeroWarning = "[PAVO] UpdateData Float: divide by zero.";

    public PAVO_Database? DataHolder;
    public PAVO_Database.DataTypes DataType = PAVO_Database.DataTypes.Int;
    public string DataName = "";
    public NumOpreation IntOperation = NumOpreation.Set;
    public int IntOperand;
    public NumOpreation FloatOperation = NumOpreation.Set;
    public float FloatOperand;
    public LogicOpreation BoolOperation = LogicOpreation.Set;
    public bool BoolSetValue = true;
    public string StringValue = "";
    /// <summary>
    /// Applies after an operation that succeeded; a refused one leaves the saved data untouched.
    /// </summary>
    public bool SaveAfterApply = true;

    public PAVOAction_UpdateData() => ActionName = "Update Data";

    public static string NotFoundWarning(string name, PAVO_Database.DataTypes kind) =>
        "[PAVO] UpdateData: '" + name + "' not found or wrong type (" + kind + ").";

    public override void OnValidate()
    {
        // Skips null, on which Trim would throw. A name of spaces alone becomes empty, which Play
        // then refuses.
        if (!string.IsNullOrEmpty(DataName))
            DataName = DataName.Trim();
    }

    protected override void Play()
    {
        if (!DataHolder)
        {
            Log.Warning(NoHolderWarning);
            return;
        }
        if (string.IsNullOrWhiteSpace(DataName))
        {
            Log.Warning(NoNameWarning);
            return;
        }
        // A failed lookup short-circuits to false after Find has logged its warning, so the Apply
        // method never sees a null entry. A DataType outside the four gives false without a
        // warning.
        bool applied = DataType switch
        {
            PAVO_Database.DataTypes.Int => Find<IntData>() is { } i && ApplyInt(i),
            PAVO_Database.DataTypes.Float => Find<FloatData>() is { } f && ApplyFloat(f),
            PAVO_Database.DataTypes.Bool => Find<BoolData>() is { } b && ApplyBool(b),
            PAVO_Database.DataTypes.String => Find<StringData>() is { } s && ApplyString(s),
            _ => false,
        };
        if (applied && SaveAfterApply)
            DataHolder.SaveToJson();
    }

    /// <summary>
    /// Relies on Play having checked DataHolder first. The type argument and DataType must name the
    /// same kind, since the warning reports DataType.
    /// </summary>
    private T? Find<T>() where T : MData
    {
        var entry = DataHolder!.Get<T>(DataName);
        if (entry is null)
            Log.Warning(NotFoundWarning(DataName, DataType));
        return entry;
    }

    /// <summary>
    /// Returns true when the entry was written and false when the operation was refused or unknown;
    /// Play saves on true. The other Apply methods keep the same contract.
    /// </summary>
    private bool ApplyInt(IntData entry)
    {
        switch (IntOperation)
        {
            case NumOpreation.Set:
                entry.Set(IntOperand);
                return true;
            case NumOpreation.Add:
                entry.Add(IntOperand);
                return true;
            case NumOpreation.Subtract:
                entry.Subtract(IntOperand);
                return true;
            case NumOpreation.Multiply:
                // Widened before multiplying, because an int product would wrap unnoticed. 50000 *
                // 50000 gives 2,500,000,000, above the int limit of 2,147,483,647, so it is
                // refused and the entry keeps its value.
                long product = (long)entry.Value * IntOperand;
                if (product is > int.MaxValue or < int.MinValue)
                {
                    Log.Warning(IntOverflowWarning);
                    return false;
                }
                entry.Set((int)product);
                return true;
            case NumOpreation.divide:
                // Integer division by zero throws, so it is turned away first. Other quotients
                // drop their fraction toward zero: 7 / 2 stores 3 and -7 / 2 stores -3.
                if (IntOperand == 0)
                {
                    Log.Warning(IntDivideByZeroWarning);
                    return false;
                }
                // The smallest integer has no negation in range: it saturates, as sums do.
                entry.Set(IntOperand == -1 ? (entry.Value == int.MinValue ? int.MaxValue : -entry.Value) : entry.Value / IntOperand);
                return true;
            case NumOpreation.Increment:
                entry.Add(1);
                return true;
            case NumOpreation.Decrment:
                entry.Subtract(1);
                return true;
            default:
                return false;
        }
    }

    private bool ApplyFloat(FloatData entry)
    {
        switch (FloatOperation)
        {
            case NumOpreation.Set:
                entry.Set(FloatOperand);
                return true;
            case NumOpreation.Add:
                entry.Add(FloatOperand);
                return true;
            case NumOpreation.Subtract:
                entry.Subtract(FloatOperand);
                return true;
            case NumOpreation.Multiply:
                entry.Set(entry.Value * FloatOperand);
                return true;
            case NumOpreation.divide:
                // Float division by zero throws nothing; it would put infinity or NaN into the
                // entry, hence the explicit refusal.
                if (GameMath.Approximately(FloatOperand, 0f))
                {
                    Log.Warning(FloatDivideByZeroWarning);
                    return false;
                }
                entry.Set(entry.Value / FloatOperand);
                return true;
            case NumOpreation.Increment:
                entry.Add(1f);
                return true;
            case NumOpreation.Decrment:
                entry.Subtract(1f);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Toggle ignores BoolSetValue and flips whatever the entry holds at that moment.
    /// </summary>
    private bool ApplyBool(BoolData entry)
    {
        switch (BoolOperation)
        {
            case LogicOpreation.Set:
                entry.Value = BoolSetValue;
                return true;
            case LogicOpreation.Toggle:
                entry.Value = !entry.Value;
                return true;
            default:
                return false;
        }
    }

    private bool ApplyString(StringData entry)
    {
        // Written as a plain value: a text change schedules no delayed save of its own.
        entry.ValueAsObject = StringValue ?? "";
        return true;
    }

    /// <summary>
    /// Nothing to end: the operation is complete by the time Play returns.
    /// </summary>
    protected override void Stop()
    {
    }
}

/// <summary>
/// Writes a named entry of a database into a label after every frame while playing (or once
/// per play with <see cref="StaticData"/>): raw, plus a number for integer and float entries,
/// or between a prefix and a postfix. The text is rebuilt only when what it shows changed.
/// </summary>
[Serializable]
public sealed class PAVOAction_DisplayData : PAVO_ActionCore
{
    public const string TypeMismatchWarning = "Type mismatch on data display; extra math skipped.";

    public PAVO_Database? DatabaseHolder;
    public string DataName = "";
    public bool ShowHighestValue;
    public bool StaticData;
    public bool UseRichText;
    public Text? text;
    public Text? Text;
    public ExtraInfoDataType ExtraInfo = ExtraInfoDataType.None;
    public string Prefix = "";
    public string Postfix = "";
    public float AddedFloatValue;
    /// <summary>
    /// A float even for integer entries, so an integer 10 with 0.5 added shows as 10.5.
    /// </summary>
    public float AddedIntValue;
    /// <summary>
    /// Set in OnAwake and not refreshed when DataName or DatabaseHolder changes later. Until then
    /// it is None, and an Int or Float extra counts as a mismatch.
    /// </summary>
    private ExtraInfoDataType _type = ExtraInfoDataType.None;

    // What the last text was built from, so an unchanged value costs no new text.
    private MData? _shownEntry;
    private double _shownNumber = double.NaN;
    private string? _shownString;
    private string? _shownText;
    private ExtraInfoDataType _shownExtra;
    private string? _shownPrefix;
    private string? _shownPostfix;

    public PAVOAction_DisplayData() => ActionName = "Display Data";

    /// <summary>The kind of the shown entry, found when the host was created.</summary>
    public ExtraInfoDataType EntryType => _type;

    public override void OnAwake()
    {
        base.OnAwake();
        _type = (DatabaseHolder ? DatabaseHolder.GetByName(DataName) : null) switch
        {
            IntData => ExtraInfoDataType.Int,
            FloatData => ExtraInfoDataType.Float,
            StringData => ExtraInfoDataType.String,
            _ => ExtraInfoDataType.None,
        };
    }

    /// <summary>
    /// Writes no text itself; the label changes at the next OnLateUpdate.
    /// </summary>
    protected override void Play() => IsPlaying = true;

    protected override void Stop() => IsPlaying = false;

    public override void OnLateUpdate()
    {
        if (!IsPlaying)
            return;
        var label = UseRichText ? Text : text;
        var shown = BuildText();
        if (label)
            label.Value = shown;
        // Ends the play after this one write, so a later change of the entry stays unseen until
        // the action is played again.
        if (StaticData)
            IsPlaying = false;
    }

    /// <summary>The label's text for the entry as it stands now.</summary>
    public string BuildText()
    {
        var entry = DatabaseHolder ? DatabaseHolder.GetByName(DataName) : null;
        bool math = ExtraInfo is ExtraInfoDataType.Int or ExtraInfoDataType.Float;
        // On a mismatch the entry is still shown, just without the added amount.
        if (math && ExtraInfo != _type)
        {
            Log.Warning(TypeMismatchWarning);
            math = false;
        }
        // A double holds any int or float exactly, so one variable serves both kinds and casts
        // back without loss. It stays NaN for texts and missing entries.
        double number = double.NaN;
        string? raw = null;
        switch (entry)
        {
            case IntData i:
                number = ShowHighestValue ? i.HighestValue : i.Value;
                break;
            case FloatData f:
                number = ShowHighestValue ? f.HighestValue : f.Value;
                break;
            case BoolData b:
                number = b.Value ? 1 : 0;
                break;
            case StringData s:
                raw = s.Value;
                break;
        }
        if (math)
            number += ExtraInfo == ExtraInfoDataType.Int ? AddedIntValue : AddedFloatValue;
        // Equals is needed here because NaN == NaN is false, which would rebuild every text entry.
        // Added amounts are already part of the number: 5 plus 2 is compared as 7. Strings are
        // compared by reference, so an equal but new instance costs one rebuild and shows the same
        // text.
        if (_shownText is not null && ReferenceEquals(entry, _shownEntry) && number.Equals(_shownNumber) && ReferenceEquals(raw, _shownString)
            && ExtraInfo == _shownExtra && ReferenceEquals(Prefix, _shownPrefix) && ReferenceEquals(Postfix, _shownPostfix))
            return _shownText;

        // Order matters: null comes first so a missing entry gives empty text rather than NaN, and
        // the math case precedes IntData so that a fractional sum is not cut to an integer.
        string value = entry switch
        {
            null => "",
            _ when math => ((float)number).ToString(CultureInfo.InvariantCulture),
            IntData => ((int)number).ToString(CultureInfo.InvariantCulture),
            FloatData => ((float)number).ToString(CultureInfo.InvariantCulture),
            BoolData b => b.Value ? bool.TrueString : bool.FalseString,
            _ => raw ?? "",
        };
        // Wraps any kind of entry, not just texts: prefix "Gold: ", value 5 and postfix " g" give
        // "Gold: 5 g". With no entry, the prefix and postfix still appear.
        if (ExtraInfo == ExtraInfoDataType.String)
            value = (Prefix ?? "") + value + (Postfix ?? "");
        // Whatever the reuse test above compares has to be stored here too, or a stale text could
        // be returned.
        _shownEntry = entry;
        _shownNumber = number;
        _shownString = raw;
        _shownText = value;
        _shownExtra = ExtraInfo;
        _shownPrefix = Prefix;
        _shownPostfix = Postfix;
        return value;
    }
}
