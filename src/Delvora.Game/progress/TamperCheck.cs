using System.Text;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Game.Progress;

/// <summary>The tamper text of a record and its check.</summary>
public static class TamperCheck
{
    /// <summary>
    /// The tamper text a record must carry: the scramble of its check text. The shuffle can split
    /// a surrogate pair or shift a unit into the surrogate range; such units do not survive the
    /// file's UTF-8, so the text is taken in the form a load reads back.
    /// </summary>
    public static string Text(SaveManager record, SaveSettings settings) =>
        Utf8Safe(Scramble.encode(record.toString(), settings.password, settings.addendBound))!;

    /// <summary>True exactly when the record carries its own tamper text (ordinal; an absent one fails).</summary>
    public static bool Passes(SaveManager record, SaveSettings settings) =>
        record.hash != null && string.Equals(Text(record, settings), record.hash, StringComparison.Ordinal);

    /// <summary>The text as it reads back from UTF-8: lone surrogates become U+FFFD.</summary>
    public static string? Utf8Safe(string? text)
    {
        if (text == null || !HasLoneSurrogate(text))
            return text;
        return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
    }

    static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return true;
        }
        return false;
    }
}
