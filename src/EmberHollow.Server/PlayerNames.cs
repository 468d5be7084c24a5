using System.Globalization;
using System.Text;

namespace EmberHollow.Server;

/// <summary>
/// Display names: trimmed, then 1 to 24 text elements (what a player counts as characters, so an emoji or an
/// accented letter is one), at most 96 UTF-16 units so stacked combining marks cannot make one huge, no control
/// characters, no bidirectional overrides and no lone surrogates. Stored and returned as plain text.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 24;
    public const int MaxUtf16Length = 96;

    public static bool TryNormalize(string? name, out string normalized, out string problem)
    {
        normalized = "";
        problem = "";
        if (name == null) { problem = "A name is required."; return false; }
        var trimmed = name.Trim();
        if (trimmed.Length == 0) { problem = "The name is empty."; return false; }
        if (trimmed.Length > MaxUtf16Length) { problem = $"The name is longer than {MaxLength} characters."; return false; }
        for (int i = 0; i < trimmed.Length; i++)
        {
            char c = trimmed[i];
            if (char.IsHighSurrogate(c) && i + 1 < trimmed.Length && char.IsLowSurrogate(trimmed[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) { problem = "The name is not valid text."; return false; }
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator || IsBidiControl(c))
            {
                problem = "The name contains a control character.";
                return false;
            }
        }
        var composed = trimmed.IsNormalized(NormalizationForm.FormC) ? trimmed : trimmed.Normalize(NormalizationForm.FormC);
        if (new StringInfo(composed).LengthInTextElements > MaxLength) { problem = $"The name is longer than {MaxLength} characters."; return false; }
        normalized = composed;
        return true;
    }

    private static bool IsBidiControl(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
