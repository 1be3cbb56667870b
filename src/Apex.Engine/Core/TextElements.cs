using System.Globalization;
using System.Text;

namespace Apex.Engine;

/// <summary>Cutting text where a reader sees characters end, so an emoji or an accented letter is never split in two.</summary>
public static class TextElements
{
    /// <summary>The first <paramref name="count"/> text elements of <paramref name="text"/> (all of it when shorter).</summary>
    public static string Cut(string text, int count)
    {
        if (text.Length <= count) return text;
        var end = 0;
        for (var n = 0; n < count && end < text.Length; n++) end += StringInfo.GetNextTextElementLength(text, end);
        return text[..end];
    }

    /// <summary>Everything but the last text element.</summary>
    public static string WithoutLast(string text)
    {
        if (text.Length == 0) return text;
        var last = 0;
        for (var i = 0; i < text.Length; i += StringInfo.GetNextTextElementLength(text, i)) last = i;
        return text[..last];
    }

    /// <summary>
    /// Outside text made safe to show in a message line: control characters become '?', and a text longer than
    /// <paramref name="count"/> text elements is cut and ends in "...".
    /// </summary>
    public static string ForMessage(string text, int count = 80)
    {
        var shown = Cut(text, count);
        var line = new StringBuilder(shown.Length + 3);
        foreach (var c in shown) line.Append(char.IsControl(c) ? '?' : c);
        if (shown.Length < text.Length) line.Append("...");
        return line.ToString();
    }
}
