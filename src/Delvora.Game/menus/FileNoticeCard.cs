using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The card that tells the player about a file the game set aside or could not read (see
/// <see cref="FileNotices"/>): a title, a few short lines and OK (Esc presses it too). It shows
/// the oldest notice not yet closed, on whichever menu screen comes first, and keeps its lines
/// current while the cloud copy is being fetched.
/// </summary>
public sealed class FileNoticeCard : Component
{
    public GameObject? card;
    public Text? title;
    public Text? body;
    public Button? ok;

    /// <summary>The text box of the card's lines, in reference pixels; the card fits a 4:3 window (240 wide).</summary>
    public const int BodyWidth = 228, BodyHeight = 52;

    FileNotices? notices;
    FileNotices.Notice? shown;

    protected override void Awake()
    {
        notices = FileNotices.Of(Engine);
        ok?.onClick.AddListener(close);
        card?.SetActive(false);
    }

    protected override void Update()
    {
        var current = notices?.Current;
        if (current != shown)
            Log.Info(current == null ? "file notice closed" : $"file notice shown: {FileNotices.Title(current)}");
        shown = current;
        card?.SetActive(current != null);
        if (current == null || notices == null)
            return;
        if (title != null)
            title.text = FileNotices.Title(current);
        if (body != null)
            body.text = string.Join("\n", FileNotices.Lines(current, notices.CloudState(current)));
    }

    /// <summary>The OK button: the notice has been read.</summary>
    public void close()
    {
        if (shown != null)
            notices?.Close(shown);
        Update();
    }

    /// <summary>Builds the card over the scene (its own canvas above every other).</summary>
    public static FileNoticeCard Build(Engine engine)
    {
        var canvas = MenuSkin.Canvas(engine, "File notice canvas", 40).transform;
        var dim = MenuSkin.Shade(canvas, "Dim", MenuSkin.Outline.WithAlpha(0.6f));
        var panel = MenuSkin.Box(dim.transform, "Panel", MenuSkin.Center, Vector2.Zero, new Vector2(236, 104)).transform;
        var title = MenuSkin.Title(panel, "Title", "", MenuSkin.Top, new Vector2(0, -8), new Vector2(224, 12), 8);
        var body = MenuSkin.Label(panel, "Body", "", MenuSkin.Top, new Vector2(0, -24), new Vector2(BodyWidth, BodyHeight), 8, MenuSkin.White);
        body.alignment = TextAlignment.UpperCenter;
        var ok = MenuSkin.Button(panel, "OK", "OK", MenuSkin.Bottom, new Vector2(0, 6), new Vector2(48, 16), ButtonLook.Green);
        ok.control = Controls.pause;
        var manager = engine.CreateObject("File notice", canvas).AddComponent<FileNoticeCard>();
        manager.card = dim.gameObject;
        manager.title = title;
        manager.body = body;
        manager.ok = ok;
        return manager;
    }
}
