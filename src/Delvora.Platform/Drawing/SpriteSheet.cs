namespace Delvora.Platform.Drawing;

/// <summary>
/// A sprite as authored: every frame of one sprite file with the named animation states of the
/// .anim file beside it. Loaded by asset path through <see cref="SpriteSheetLoader"/>; a sheet
/// that could not be read is a <see cref="IsFallback">fallback</see> checker that answers every
/// state with its one frame, so a damaged file shows up on screen instead of stopping the game.
/// </summary>
public sealed class SpriteSheet
{
    readonly Dictionary<string, SpriteSheetFrame> byName;
    readonly Dictionary<string, SpriteSheetAnimation> animations;
    // A fallback sheet's answers, kept so asking again makes nothing (sheets are shared between threads).
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, SpriteSheetAnimation> fallbackAnimations = new(StringComparer.Ordinal);

    public SpriteSheet(string path, IReadOnlyList<SpriteSheetFrame> frames, IEnumerable<SpriteSheetAnimation> animations,
        bool isFallback = false)
    {
        if (frames.Count == 0)
            throw new ArgumentException("a sprite sheet needs at least one frame", nameof(frames));
        Path = path;
        Frames = frames;
        byName = frames.ToDictionary(f => f.Name, StringComparer.Ordinal);
        this.animations = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
        AnimationNames = this.animations.Keys.ToList();
        IsFallback = isFallback;
    }

    /// <summary>The asset path the sheet was loaded from ("Sprites/Hero/hero0").</summary>
    public string Path { get; }

    /// <summary>The asset name: the last part of <see cref="Path"/>.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public IReadOnlyList<SpriteSheetFrame> Frames { get; }

    /// <summary>The first frame: the sprite's picture when it is used as a still sprite.</summary>
    public SpriteSheetFrame First => Frames[0];

    /// <summary>State names in the order of the .anim file.</summary>
    public IReadOnlyList<string> AnimationNames { get; }
    public IEnumerable<SpriteSheetAnimation> Animations => AnimationNames.Select(n => animations[n]);

    /// <summary>True for the checker that stands in for a sprite that could not be loaded.</summary>
    public bool IsFallback { get; }

    public SpriteSheetFrame? Frame(string name) => byName.GetValueOrDefault(name);

    public bool HasAnimation(string name) => animations.ContainsKey(name);

    /// <summary>
    /// The named state, or null when the sheet has none of that name. A fallback sheet answers
    /// every name with its checker frame, looping, so whatever the game plays stays visible.
    /// </summary>
    public SpriteSheetAnimation? Animation(string name)
    {
        if (animations.TryGetValue(name, out var a))
            return a;
        return IsFallback ? fallbackAnimations.GetOrAdd(name, static (n, first) => new SpriteSheetAnimation(n, [first], 1, loop: true), First) : null;
    }

    public override string ToString() => IsFallback ? $"{Path} (fallback)" : Path;
}
