using System.Globalization;
using System.Numerics;
using Delvora.Game.LevelGen;
using Delvora.Game.Progress;
using Delvora.Game.Runs;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The game-mode screen's third card: today's daily cave (its code, whether the day's counted
/// attempt is played, the button to play), the cave-code field with its GO, a character picker
/// for players on a pad, and the history of daily results.
/// </summary>
public sealed class SpecialRunsPanel : Component
{
    public const int HistoryLines = 7;

    public SaveFile? sf;
    public Text? todayText;
    public Text? statusText;
    public TextInput? codeInput;
    public Text? messageText;
    public GameObject? pickerCard;
    public GameObject? historyCard;
    public Text? historyText;
    /// <summary>Where today's counted run stands on the server's daily board (only when a server is in use).</summary>
    public Text? boardText;

    /// <summary>Today as UTC sees it; tests set it.</summary>
    public Func<DateOnly> today = () => DailyCave.Today(DateTime.UtcNow);

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var day = today();
        var history = SpecialRuns.Of(Engine).History();
        var counted = history.Counted(day);
        string date = day.ToString("MMM d", CultureInfo.InvariantCulture).ToUpperInvariant();
        // Once the day's counted run is played, the line says so and later runs are practice.
        if (todayText != null)
            todayText.text = counted == null ? date : date + "  PRACTICE";
        if (statusText != null)
            statusText.text = counted is { } r ? $"cave {r.depth}  {SpeedrunClock.Format(r.seconds)}" : DailyCave.Of(day).ToString();
        if (historyText != null)
        {
            var lines = history.Results.Where(r => r.counted).Reverse().Take(HistoryLines)
                .Select(r => $"{r.date}  cave {r.depth}  {SpeedrunClock.Format(r.seconds)}").ToList();
            historyText.text = lines.Count == 0 ? "No daily caves played yet" : string.Join("\n", lines);
        }
        if (boardText != null && counted != null && DailyBoardReport.Of(Engine) is { } report)
            report.Ask(counted.date, line =>
            {
                if (!IsDestroyed && boardText != null)
                    boardText.text = line;
            });
    }

    /// <summary>Plays today's cave; once the day's counted attempt is played, later ones are practice.</summary>
    public void playDaily() => Refused(SpecialRuns.Of(Engine).StartDaily(today()));

    public void goCode() => Refused(SpecialRuns.Of(Engine).StartCode(codeInput?.text ?? "", today()));

    void Refused(string? message)
    {
        if (messageText != null)
            messageText.text = message ?? "";
        if (message == null)
            sf?.playAccessGrantedSound();
        else
            sf?.playAccessDeniedSound();
    }

    public void openPicker() => pickerCard?.SetActive(true);

    public void closePicker() => pickerCard?.SetActive(false);

    /// <summary>Adds a character of the picker to the code (up to the code's length with its dash).</summary>
    public void pick(char c)
    {
        if (codeInput == null || CodePicker.Add(codeInput.text, c) is var text && text == codeInput.text)
            return;
        codeInput.text = text;
        sf?.playButtonSound();
    }

    public void deleteChar()
    {
        if (codeInput == null || codeInput.text.Length == 0)
            return;
        codeInput.text = CodePicker.Delete(codeInput.text);
        sf?.playButtonSound();
    }

    public void openHistory()
    {
        Refresh();
        historyCard?.SetActive(true);
    }

    public void closeHistory() => historyCard?.SetActive(false);

    /// <summary>Builds the card at <paramref name="at"/> of the game-mode screen, and its two pop-up cards.</summary>
    public static SpecialRunsPanel Build(Engine engine, Transform root, SaveFile sf, Vector2 at, Vector2 size)
    {
        var panel = engine.CreateObject("Special runs").AddComponent<SpecialRunsPanel>();
        panel.sf = sf;
        // Rows from the top down, each clear of the next: the code's message sits between GO / PICK and HISTORY.
        var card = MenuSkin.Box(root, "Daily and codes", MenuSkin.Center, at, size, MenuSkin.PanelWood).transform;
        float w = size.X - 12;
        MenuSkin.Title(card, "Title", "DAILY CAVE", MenuSkin.Top, new Vector2(0, -6), new Vector2(w, 12), 8);
        panel.todayText = MenuSkin.Label(card, "Today", "", MenuSkin.Top, new Vector2(0, -18), new Vector2(w, 9), 8, MenuSkin.White);
        panel.statusText = MenuSkin.Label(card, "Status", "", MenuSkin.Top, new Vector2(0, -27), new Vector2(w, 9), 8, MenuSkin.Bone);
        var daily = MenuSkin.Button(card, "Play daily", "PLAY DAILY", MenuSkin.Top, new Vector2(0, -38), new Vector2(w - 8, 13), ButtonLook.Gold);
        daily.onClick.AddListener(panel.playDaily);

        MenuSkin.Title(card, "Code title", "CAVE CODE", MenuSkin.Top, new Vector2(0, -53), new Vector2(w, 9), 8);
        var input = CodePicker.Field(card, MenuSkin.Top, new Vector2(0, -63), w - 8);
        input.onSubmit.AddListener(_ => panel.goCode());
        panel.codeInput = input;
        float half = (w - 12) / 2;
        var go = MenuSkin.Button(card, "Go", "GO", MenuSkin.Top, new Vector2(-half / 2 - 2, -79), new Vector2(half, 13), ButtonLook.Green);
        go.onClick.AddListener(panel.goCode);
        var pickButton = MenuSkin.Button(card, "Pick", "PICK", MenuSkin.Top, new Vector2(half / 2 + 2, -79), new Vector2(half, 13));
        pickButton.onClick.AddListener(panel.openPicker);
        panel.messageText = MenuSkin.Label(card, "Message", "", MenuSkin.Top, new Vector2(0, -93), new Vector2(w, 9), 8, MenuSkin.Pink);
        var historyButton = MenuSkin.Button(card, "History", "HISTORY", MenuSkin.Bottom, new Vector2(0, 5), new Vector2(w - 8, 12));
        historyButton.onClick.AddListener(panel.openHistory);

        panel.pickerCard = Picker(engine, root, panel);
        panel.historyCard = History(engine, root, panel);
        return panel;
    }

    static GameObject Picker(Engine engine, Transform root, SpecialRunsPanel panel) =>
        CodePicker.Card(root, "PICK THE CODE", CaveCode.Alphabet, panel.codeInput!, panel.pick, panel.deleteChar, panel.goCode);

    static GameObject History(Engine engine, Transform root, SpecialRunsPanel panel)
    {
        var shade = MenuSkin.Shade(root, "History", MenuSkin.Outline.WithAlpha(0.7f)).transform;
        var card = MenuSkin.Box(shade, "Card", MenuSkin.Center, Vector2.Zero, new Vector2(176, 120)).transform;
        MenuSkin.Title(card, "Title", "DAILY CAVES", MenuSkin.Top, new Vector2(0, -8), new Vector2(160, 12), 8);
        panel.historyText = MenuSkin.Label(card, "Lines", "", MenuSkin.Top, new Vector2(0, -56), new Vector2(160, 72), 8, MenuSkin.White,
            TextAlignment.UpperCenter);
        panel.historyText.wrap = false;
        panel.boardText = MenuSkin.Label(card, "Board", "", MenuSkin.Bottom, new Vector2(0, 22), new Vector2(160, 10), 8, MenuSkin.Bone);
        var close = MenuSkin.Button(card, "Close", "CLOSE", MenuSkin.Bottom, new Vector2(0, 6), new Vector2(60, 13));
        close.onClick.AddListener(panel.closeHistory);
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}
