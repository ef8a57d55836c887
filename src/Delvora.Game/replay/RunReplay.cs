using Delvora.Platform;
using Delvora.Platform.Input;

namespace Delvora.Game.Replay;

/// <summary>
/// One recorded run, from the moment its first cave was built to the scene it left for (the
/// menu, the name scene) or the game's end: what the cave was made from, every frame's length
/// and input, every number drawn from the clock, a hash of the game's state every
/// <see cref="HashInterval"/> fixed steps, and how it ended. The file form is in docs/replays.md.
/// </summary>
public sealed class RunReplay
{
    public const int HashInterval = 50;

    /// <summary>The game build that recorded it; playback is exact only on the same build.</summary>
    public string build = "";
    public DateTime recordedUtc;

    // What the first cave was made from (the save record below is what the level reads; these
    // are its fields that name the cave and the hero, kept for people and tools).
    public int seed, depth, startLinha, startColuna, hero, weapon, hat = -1, pet = -1;

    /// <summary>The progress record as the save stream, as it stood when the first cave was built.</summary>
    public byte[] save = [];

    /// <summary>The preference values the level reads, as they stood then.</summary>
    public List<ReplayPreference> preferences = new();

    /// <summary>The seed given on the command line that the first cave took, if any, and the debug switch.</summary>
    public int? launchSeed;
    public bool debug;

    public TimeState time;
    public RandomState random;
    public int screenWidth, screenHeight;

    /// <summary>Each cave of the run in order: what built it and what happened in it.</summary>
    public List<ReplayCave> caves = new();

    public List<ReplayFrame> frames = new();
    public List<int> clockDraws = new();
    public List<ReplayHash> hashes = new();
    public ReplayEnd end = new();
}

/// <summary>
/// One cave of a run: its seed, depth and start block (enough to build it again), the hero's and
/// the Ghost's positions every <see cref="RouteInterval"/> fixed steps, and, as the cave was left,
/// where loot still stood and where enemies lay dead.
/// </summary>
public sealed class ReplayCave
{
    public const int RouteInterval = 10;

    public int seed, depth, startLinha, startColuna;
    /// <summary>The run's frame (from 1) in which the cave began.</summary>
    public int firstFrame;
    /// <summary>Game time from the run's start to the cave's (its split), in seconds.</summary>
    public float startSeconds;
    public List<System.Numerics.Vector2> route = new();
    /// <summary>The Ghost's positions, at the same steps as the route once it is out (NaN before).</summary>
    public List<System.Numerics.Vector2> ghost = new();
    public List<System.Numerics.Vector2> lootLeft = new();
    public List<System.Numerics.Vector2> kills = new();
}

/// <summary>One frame: its length in seconds (as the game clock took it) and the input it began with.</summary>
public readonly record struct ReplayFrame(float seconds, RecordedInput[] inputs);

/// <summary>The state hash after fixed step <see cref="step"/> of the run, taken in frame <see cref="frame"/> (both from 1).</summary>
public readonly record struct ReplayHash(long step, int frame, ulong hash);

public enum ReplayPreferenceKind : byte
{
    Int,
    Float,
    String,
}

public readonly record struct ReplayPreference(string key, ReplayPreferenceKind kind, int intValue = 0, float floatValue = 0,
    string stringValue = "");

/// <summary>How a run ended and what it gained.</summary>
public sealed record ReplayEnd
{
    /// <summary>"game over", "menu" (left from the pause screen or the card), "quit", or the scene it left for.</summary>
    public string result { get; init; } = "";
    /// <summary>The deepest cave of the run, counted from 1.</summary>
    public int depthReached { get; init; }
    public int coins { get; init; }
    public int gems { get; init; }
    public int kills { get; init; }
    public int frames { get; init; }
    /// <summary>Game time played, in seconds.</summary>
    public float playSeconds { get; init; }
}
