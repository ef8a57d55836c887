using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Delvora.Platform;

namespace Delvora.Game.Audio;

/// <summary>
/// Reads sound and music files (JSON) and renders them. A file with a "song" or "patterns"
/// member is music (<see cref="MusicScore"/>), any other a sound (<see cref="SoundPatch"/>).
/// Misspelt members are errors, so a typo in a tuning value cannot pass unnoticed.
/// </summary>
public static class SynthContent
{
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Renders the file behind an asset path such as "Sounds/coinPick" or "Music\lobby0"; null (logged) when it is missing or broken.</summary>
    public static RenderedClip? Load(Assets assets, string path)
    {
        string? file = assets.FindFile(path, ".json");
        if (file == null)
        {
            Log.Warn($"sound asset not found: \"{path}\"");
            return null;
        }
        return Render(File.ReadAllText(file), path.Replace('\\', '/'));
    }

    /// <summary>
    /// Renders sound or music JSON; null (logged under <paramref name="name"/>) when it cannot be read.
    /// <paramref name="parallelism"/> bounds the threads a piece of music renders on (-1: all cores).
    /// </summary>
    public static RenderedClip? Render(string json, string name, int parallelism = -1)
    {
        try
        {
            bool music = IsMusic(json);
            var watch = Stopwatch.StartNew();
            RenderedClip? clip;
            if (music)
            {
                MusicScore? score = JsonSerializer.Deserialize<MusicScore>(json, Options);
                clip = score == null ? null : new RenderedClip(name, MusicRenderer.Render(score, name, parallelism), score.Loop);
            }
            else
            {
                SoundPatch? patch = JsonSerializer.Deserialize<SoundPatch>(json, Options);
                clip = patch == null ? null : new RenderedClip(name, SoundSynth.Render(patch, name), patch.Loop);
            }
            if (clip == null)
                Log.Warn($"sound asset \"{name}\" is empty");
            else if (music)
                Log.Info($"music \"{name}\" rendered: {clip.Seconds:0.0} s in {watch.ElapsedMilliseconds} ms");
            return clip;
        }
        catch (JsonException e)
        {
            Log.Warn($"sound asset \"{name}\" is not valid: {e.Message}");
            return null;
        }
    }

    static bool IsMusic(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the root is not an object");
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (member.Name.Equals("song", StringComparison.OrdinalIgnoreCase) || member.Name.Equals("patterns", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
