using System.Text.Json;

namespace Delvora.Platform.Services;

/// <summary>
/// How the local stand-in of the online games service behaves, read from "settings.json" in its
/// account folder (missing values keep their defaults), so both sides of every reply can be tried.
/// </summary>
public sealed record LocalOnlineGamesSettings
{
    public const string FileName = "settings.json";

    /// <summary>The player chose not to sign in: every sign-in reports failure.</summary>
    public bool staySignedOut { get; init; }

    /// <summary>Every saved-game request fails with <see cref="failStatus"/>; reports are refused.</summary>
    public bool failRequests { get; init; }

    public SavedGameRequestStatus failStatus { get; init; } = SavedGameRequestStatus.TimeoutError;

    /// <summary>Frames between a request and its reply (at least one).</summary>
    public int replyDelayFrames { get; init; } = 1;

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    /// <summary>The settings in the account folder; defaults (with a log line) when the file is missing or damaged.</summary>
    public static LocalOnlineGamesSettings Load(string accountFolder)
    {
        string path = Path.Combine(accountFolder, FileName);
        if (!File.Exists(path))
            return new LocalOnlineGamesSettings();
        try
        {
            return JsonSerializer.Deserialize<LocalOnlineGamesSettings>(File.ReadAllText(path), Options)
                ?? new LocalOnlineGamesSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"online account settings {path} ignored: {e.Message}");
            return new LocalOnlineGamesSettings();
        }
    }

    public void Save(string accountFolder)
    {
        Directory.CreateDirectory(accountFolder);
        AtomicFile.WriteAllText(Path.Combine(accountFolder, FileName), JsonSerializer.Serialize(this, new JsonSerializerOptions(Options) { WriteIndented = true }));
    }
}
