using System.Text.Json;

namespace Delvora.Platform.Services;

/// <summary>
/// How the local advert stand-in behaves, read from "local-ads.json" in the data directory
/// (missing values keep their defaults), so every path of the advert flow can be tried here.
/// </summary>
public sealed record LocalAdsSettings
{
    public const string FileName = "local-ads.json";

    /// <summary>No advert is ever ready: every show fails with an error.</summary>
    public bool noAdverts { get; init; }

    /// <summary>How long an advert plays, in real seconds.</summary>
    public float advertSeconds { get; init; } = 5f;

    /// <summary>Frames from initialisation, or from the end of an advert, until the next one is ready.</summary>
    public int readyDelayFrames { get; init; } = 30;

    /// <summary>Frames between a request and its reply (at least one).</summary>
    public int replyDelayFrames { get; init; } = 1;

    /// <summary>The placements this local account offers.</summary>
    public string[] placements { get; init; } = ["rewardedVideo"];

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The settings in the data directory; defaults (with a log line) when the file is damaged.</summary>
    public static LocalAdsSettings Load(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
            return new LocalAdsSettings();
        try
        {
            var read = JsonSerializer.Deserialize<LocalAdsSettings>(File.ReadAllText(path), Options);
            if (read == null)
                return new LocalAdsSettings();
            return read with { placements = read.placements ?? [] };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"advert settings {path} ignored: {e.Message}");
            return new LocalAdsSettings();
        }
    }

    public void Save(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        AtomicFile.WriteAllText(Path.Combine(dataDirectory, FileName), JsonSerializer.Serialize(this, new JsonSerializerOptions(Options) { WriteIndented = true }));
    }
}
