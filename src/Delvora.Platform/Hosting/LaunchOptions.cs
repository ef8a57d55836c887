namespace Delvora.Platform.Hosting;

/// <summary>
/// What the game was started with, as an engine service (<see cref="Of"/>): the first scene and
/// the seed of the next cave when the command line gives them, and the debug switch.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>The scene to start in; null for the game's own first scene.</summary>
    public string? scene { get; init; }

    /// <summary>The seed the next cave uses instead of a fresh one; null when not given.</summary>
    public int? seed { get; set; }

    /// <summary>Extra diagnostics (frame times, input and audio lines).</summary>
    public bool debug { get; init; }

    /// <summary>The options set on the engine, or empty options when none were.</summary>
    public static LaunchOptions Of(Engine engine) => engine.GetService<LaunchOptions>() ?? new LaunchOptions();

    /// <summary>Hands the seed over once: the first cave started after launch takes it, later ones make their own.</summary>
    public int? TakeSeed()
    {
        int? s = seed;
        seed = null;
        return s;
    }
}
