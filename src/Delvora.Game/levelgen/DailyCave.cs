using System.Globalization;
using System.Text;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The cave of the day, the same for every player: its seed is the 32-bit FNV-1a hash of the
/// UTF-8 text "delvora-daily-" + the UTC date as yyyy-MM-dd, taken modulo 2,000,000 and shifted
/// into the game's seed range by subtracting 1,000,000. It is played from the first depth and
/// the first block (0, 0), like a fresh run.
/// </summary>
public static class DailyCave
{
    public const string Prefix = "delvora-daily-";

    public static CaveCode Of(DateOnly utcDate) => new(Seed(utcDate), 0, 0, 0);

    public static DateOnly Today(DateTime utcNow) => DateOnly.FromDateTime(utcNow.ToUniversalTime());

    public static int Seed(DateOnly utcDate)
    {
        string text = Prefix + utcDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 16777619;
        }
        return (int)(hash % 2000000) + CaveCode.MinSeed;
    }

    public static bool TryParseDate(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
}
