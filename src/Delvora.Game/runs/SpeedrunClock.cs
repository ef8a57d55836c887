using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Delvora.Game.Replay;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Runs;

/// <summary>
/// The best splits: the shortest game time in which any run reached each cave (index 0 is the
/// second cave), kept in "splits.json" in the data directory.
/// </summary>
public sealed class BestSplits
{
    public const string FileName = "splits.json";
    readonly string path;

    BestSplits(string path, List<float> best)
    {
        this.path = path;
        Best = best;
    }

    public List<float> Best { get; }

    public static BestSplits Load(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path))
            {
                var best = JsonSerializer.Deserialize<List<float>>(File.ReadAllText(path));
                if (best != null && best.All(t => float.IsFinite(t) && t > 0))
                    return new BestSplits(path, best);
                Log.Warn($"{FileName} holds times the game does not understand; the best splits start again");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{FileName} cannot be read ({e.Message}); the best splits start again");
        }
        return new BestSplits(path, new());
    }

    /// <summary>The best time to reach cave <paramref name="caveIndex"/> (1 the second cave), or null.</summary>
    public float? For(int caveIndex) => caveIndex >= 1 && caveIndex - 1 < Best.Count ? Best[caveIndex - 1] : null;

    /// <summary>Takes a run's splits (the start time of each cave after the first) and writes the file when any improved.</summary>
    public bool Add(IEnumerable<float> splits)
    {
        bool changed = false;
        int i = 0;
        foreach (float t in splits)
        {
            if (i < Best.Count)
            {
                if (t < Best[i])
                {
                    Best[i] = t;
                    changed = true;
                }
            }
            else
            {
                Best.Add(t);
                changed = true;
            }
            i++;
        }
        if (!changed)
            return false;
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(Best));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the best splits could not be written: {e.Message}");
        }
        return true;
    }

    /// <summary>Adds every finished run's splits (a practice run started deeper than the first cave is left out).</summary>
    public static void Follow(Engine engine, ReplaySession session) =>
        session.RunFinished += run =>
        {
            // An assisted run's splits are not compared with anyone's best.
            if (run.depth == 0 && !run.Assisted)
                Load(engine.DataDirectory).Add(run.caves.Skip(1).Select(c => c.startSeconds));
        };
}

/// <summary>
/// The speedrun clock of the level (a setting): the run's game time to the hundredth of a second,
/// and as each cave begins its split against the best. It stops with the game, since it reads
/// game time.
/// </summary>
public sealed class SpeedrunClock : Component
{
    /// <summary>How long a split stays under the clock, in seconds of game time.</summary>
    public float splitSeconds = 4f;

    public Text? clock;
    public Text? split;
    /// <summary>The game-over card; the clock stands aside while it shows (its TIME says the same).</summary>
    public GameObject? endCard;
    float splitUntil;

    /// <summary>The settings screen's row for the clock (stored as 0 off, 1 on).</summary>
    public static readonly Access.PlayerSetting Setting = new(PrefKeys.SpeedrunClock, "Speedrun clock", ["Off", "On"]);

    public static bool Enabled(Engine engine) => Setting.Read(engine.Preferences) == 1;

    /// <summary>Adds the clock to the bottom middle of a play screen's canvas (the top holds the Ghost's countdown).</summary>
    public static SpeedrunClock Build(Engine engine, Transform canvas, Color colour, Color outline, GameObject? endCard = null)
    {
        var clock = UiBuilder.Text(canvas, "SpeedrunClock", "", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(90, 10), 8);
        var split = UiBuilder.Text(canvas, "Split", "", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(140, 9), 8);
        foreach (var t in new[] { clock, split })
        {
            t.color = colour;
            t.outline = true;
            t.outlineColor = outline;
            t.raycastTarget = false;
        }
        return clock.gameObject.AddComponent(new SpeedrunClock { clock = clock, split = split, endCard = endCard });
    }

    protected override void Start()
    {
        var session = ReplaySession.Of(Engine);
        var run = session?.Current;
        if (run == null || split == null || run.caves.Count < 2)
            return;
        int cave = run.caves.Count - 1;
        float at = run.caves[cave].startSeconds;
        float? best = BestSplits.Load(Engine.DataDirectory).For(cave);
        string against = best is float b ? $" ({Signed(at - b)})" : "";
        split.text = $"Cave {cave + 1}  {Format(at)}{against}";
        splitUntil = Engine.Time.time + splitSeconds;
    }

    protected override void Update()
    {
        var session = ReplaySession.Of(Engine);
        if (clock != null)
            clock.text = session?.Current == null || endCard is { activeInHierarchy: true } ? "" : Format(Engine.Time.time - session.RunStartTime);
        if (split != null && split.text.Length > 0 && Engine.Time.time > splitUntil)
            split.text = "";
    }

    /// <summary>m:ss.hh, with hours when a run lasts that long.</summary>
    public static string Format(float seconds)
    {
        long hundredths = Math.Max(0, (long)Math.Round(seconds * 100.0));
        long h = hundredths / 360000, m = hundredths / 6000 % 60, sec = hundredths / 100 % 60, cs = hundredths % 100;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{sec:00}.{cs:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{sec:00}.{cs:00}");
    }

    static string Signed(float seconds) => (seconds < 0 ? "-" : "+") + Format(MathF.Abs(seconds));
}
