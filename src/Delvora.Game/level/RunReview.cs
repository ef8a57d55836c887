using System.Numerics;
using Delvora.Game.LevelGen;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Replay;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Services;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// What a player can take from a cave on its pause screen and game-over card: the cave's code
/// (shown, and copied with one press), the replay of the run, and the map of the cave with the
/// route taken.
/// </summary>
public sealed class RunReview : Component
{
    public Text? codeText;
    public Text? messageText;
    public GameObject? mapCard;
    public Image? mapImage;
    public SaveFile? sf;

    /// <summary>The cave being played, as a code names it; null before it is built or where no code names it.</summary>
    public CaveCode? Cave()
    {
        if (ReplaySession.Of(Engine)?.Current is { caves.Count: > 0 } run)
        {
            var c = run.caves[^1];
            var named = new CaveCode(c.seed, c.depth, c.startLinha, c.startColuna);
            return named.Fits ? named : null;
        }
        var layout = Engine.FindObjectOfType<BlockPlacer>()?.layout;
        var levelExit = Engine.FindObjectOfType<endGamePortal>();
        if (layout == null || levelExit == null)
            return null;
        var fromCave = new CaveCode(layout.seed, levelExit.levelStartTotem, layout.firstLinha, layout.firstColuna);
        return fromCave.Fits ? fromCave : null;
    }

    protected override void OnEnable()
    {
        if (codeText != null)
            codeText.text = Cave() is { } code ? "CAVE " + code : "";
        if (messageText != null)
            messageText.text = "";
    }

    public void copyCode()
    {
        if (Cave() is not { } code)
            return;
        DesktopShell.Of(Engine).Copy(code.ToString());
        Say("Code copied");
        sf?.playButtonSound();
    }

    /// <summary>Ends the recording here and opens the run's replay in a window of its own.</summary>
    public void watchReplay()
    {
        var session = ReplaySession.Of(Engine);
        if (session?.Current != null)
            session.Finish("game over");
        string? path = Engine.GetService<ReplayArchive>()?.LastWritten;
        if (path != null && DesktopShell.Of(Engine).ShowReplay(path))
        {
            Say("The replay opens in its own window");
            sf?.playButtonSound();
            return;
        }
        Say("No replay can be shown here");
        sf?.playAccessDeniedSound();
    }

    /// <summary>Shows the map of this cave with the route so far (or the route of the run just ended).</summary>
    public void showMap()
    {
        var cave = ReplaySession.Of(Engine)?.Current?.caves.LastOrDefault() ?? LastFinishedCave();
        if (cave == null && Cave() is { } code)
            cave = new ReplayCave { seed = code.seed, depth = code.depth, startLinha = code.startLinha, startColuna = code.startColuna };
        if (cave == null || mapImage == null || mapCard == null)
        {
            Say("No map of this cave");
            return;
        }
        var picture = CaveMap.Render(Engine.Assets, cave);
        mapImage.sprite = new SpriteSheetFrame("cave map", "map", 0, picture, picture.Width / 2f, picture.Height / 2f, CaveMap.CellPixels);
        mapImage.color = Color.white;
        mapCard.SetActive(true);
        sf?.playButtonSound();
    }

    public void closeMap() => mapCard?.SetActive(false);

    ReplayCave? LastFinishedCave()
    {
        string? path = Engine.GetService<ReplayArchive>()?.LastWritten;
        if (path == null)
            return null;
        try
        {
            return ReplayFile.Read(path).caves.LastOrDefault();
        }
        catch (ReplayFormatException e)
        {
            Log.Warn($"the cave map cannot be drawn: {e.Message}");
            return null;
        }
    }

    static Color Rgba(uint v) => new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);

    void Say(string text)
    {
        if (messageText != null)
            messageText.text = text;
    }

    /// <summary>The code line (with COPY) at <paramref name="at"/> of a card, and the review under the given parent.</summary>
    public static RunReview Build(Engine engine, Transform card, Transform canvas, SaveFile sf, Vector2 at, float width, bool withReplay)
    {
        var review = card.gameObject.AddComponent(new RunReview { sf = sf });
        review.codeText = MenuSkin.Label(card, "Cave code", "", MenuSkin.Center, at + new Vector2(-18, 0), new Vector2(width - 40, 10), 8,
            MenuSkin.White, TextAlignment.MiddleLeft);
        var copy = MenuSkin.Button(card, "Copy", "COPY", MenuSkin.Center, at + new Vector2(width / 2 - 20, 0), new Vector2(34, 12));
        copy.onClick.AddListener(review.copyCode);
        review.messageText = MenuSkin.Label(card, "Review message", "", MenuSkin.Center, at + new Vector2(0, withReplay ? -30 : -11),
            new Vector2(width, 9), 8, MenuSkin.Bone);
        if (!withReplay)
            return review;
        float half = (width - 8) / 2;
        var watch = MenuSkin.Button(card, "Watch replay", "REPLAY", MenuSkin.Center, at + new Vector2(-half / 2 - 2, -16), new Vector2(half, 13));
        watch.onClick.AddListener(review.watchReplay);
        var map = MenuSkin.Button(card, "Cave map", "CAVE MAP", MenuSkin.Center, at + new Vector2(half / 2 + 2, -16), new Vector2(half, 13));
        map.onClick.AddListener(review.showMap);

        var shade = MenuSkin.Shade(canvas, "Map", MenuSkin.Outline.WithAlpha(0.8f)).transform;
        var mapPanel = MenuSkin.Box(shade, "Card", MenuSkin.Center, Vector2.Zero, new Vector2(260, 136)).transform;
        MenuSkin.Title(mapPanel, "Title", "THE CAVE", MenuSkin.Top, new Vector2(0, -8), new Vector2(240, 12), 8);
        review.mapImage = MenuSkin.Picture(mapPanel, "Picture", null, MenuSkin.Center, new Vector2(0, 2), new Vector2(240, 90));
        // The legend in the marks' own colours; each mark also has its own shape on the map.
        (string word, uint colour)[] legend =
            [("route", CaveMap.RouteColour), ("ghost", CaveMap.GhostColour), ("totem", CaveMap.TotemColour),
             ("exit", CaveMap.ExitColour), ("loot", CaveMap.LootColour), ("kills", CaveMap.KillColour)];
        for (int i = 0; i < legend.Length; i++)
            MenuSkin.Label(mapPanel, "Legend " + legend[i].word, legend[i].word, MenuSkin.BottomLeft, new Vector2(8 + i * 32, 8),
                new Vector2(30, 9), 8, Rgba(legend[i].colour), TextAlignment.MiddleLeft);
        var close = MenuSkin.Button(mapPanel, "Close", "CLOSE", MenuSkin.BottomRight, new Vector2(-8, 6), new Vector2(50, 13));
        close.onClick.AddListener(review.closeMap);
        close.cancels = true;
        close.mainChoice = true;
        review.mapCard = shade.gameObject;
        review.mapCard.SetActive(false);
        return review;
    }
}
