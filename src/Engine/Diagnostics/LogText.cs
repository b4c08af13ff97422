using System.Text;

namespace Pavo.Engine;

/// <summary>
/// Text from files and other outside sources made safe for a log line or the screen: control
/// characters (terminal escape sequences among them) written as <c>\u001b</c>-style escapes,
/// and long texts cut short with the number of characters left out.
/// </summary>
public static class LogText
{
    /// <summary>How much of a quoted outside text a log line keeps.</summary>
    public const int DefaultQuoteLength = 200;

    /// <summary>The longest line a log writes; the rest is left out, and said so.</summary>
    public const int MaxLineLength = 4000;

    /// <summary><paramref name="text"/> escaped and cut to <paramref name="maxLength"/> characters (then "… (N more)").</summary>
    public static string Quote(string? text, int maxLength = DefaultQuoteLength)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        return Escape(text, keepLineBreaks: false, maxLength);
    }

    /// <summary>
    /// A line as a log may write it: every control character but the line break and the tab
    /// escaped, and at most <see cref="MaxLineLength"/> characters.
    /// </summary>
    public static string Line(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (text.Length <= MaxLineLength && !NeedsEscape(text, keepLineBreaks: true))
            return text;
        return Escape(text, keepLineBreaks: true, MaxLineLength);
    }

    private static bool NeedsEscape(string text, bool keepLineBreaks)
    {
        foreach (char c in text)
        {
            if (IsEscaped(c, keepLineBreaks))
                return true;
        }
        return false;
    }

    // C0 and C1 controls and DEL; a lone surrogate is escaped too, so nothing half-printed reaches a terminal.
    private static bool IsEscaped(char c, bool keepLineBreaks) =>
        (keepLineBreaks && (c == '\n' || c == '\t')) ? false
        : c < 0x20 || (c >= 0x7f && c <= 0x9f) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u202e' or '\u2066' or '\u2067' or '\u2068';

    private static string Escape(string text, bool keepLineBreaks, int maxLength)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        int i = 0;
        for (; i < text.Length && sb.Length < maxLength; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (!IsEscaped(c, keepLineBreaks))
            {
                sb.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        if (i < text.Length)
            sb.Append("… (").Append(text.Length - i).Append(" more characters)");
        return sb.ToString();
    }
}
