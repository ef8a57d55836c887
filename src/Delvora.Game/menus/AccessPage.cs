using System.Globalization;
using Delvora.Game.Access;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The settings screen's second page: the assists and the comfort and colour settings, one row
/// each, a press on a row's value stepping it on. A change is saved and applied at once (the
/// palette and the text size redraw the next frame; the rest is read where it acts). While the
/// page is open the first page is hidden, so focus moves only among its rows.
/// </summary>
public sealed class AccessPage : Component
{
    public sealed class Row
    {
        public PlayerSetting setting = null!;
        public Text value = null!;
    }

    public Row[] rows = [];
    public GameObject? page, firstPage;
    /// <summary>Says whether a run now would be marked assisted.</summary>
    public Text? assistedNote;

    public const string AssistedNote = "Assisted runs set no record and reach no board";

    protected override void Start() => Show();

    // The first page's widget that had the focus (ACCESS), given it back once the page shows again.
    Selectable? opener;
    int returnTries;

    public void Open()
    {
        Show();
        opener = UiEventSystem.For(Engine).selected;
        firstPage?.SetActive(false);
        page?.SetActive(true);
    }

    public void Close()
    {
        page?.SetActive(false);
        firstPage?.SetActive(true);
        returnTries = opener != null ? 3 : 0;
    }

    // The first page's widgets are reachable again only after the next layout, so the focus is given back a frame or two later.
    protected override void Update()
    {
        if (returnTries == 0 || opener == null)
            return;
        var ui = UiEventSystem.For(Engine);
        ui.Select(opener);
        if (ui.selected == opener || --returnTries == 0)
        {
            returnTries = 0;
            opener = null;
        }
    }

    /// <summary>Steps the setting of row <paramref name="index"/> on, stores it and applies it.</summary>
    public void Step(int index)
    {
        if (index < 0 || index >= rows.Length)
            return;
        var row = rows[index];
        int step = row.setting.Cycle(Engine.Preferences);
        Engine.Preferences.Save();
        AccessSettings.Apply(Engine);
        Log.Info($"setting \"{row.setting.label}\": {row.setting.steps[step]}");
        Show();
    }

    void Show()
    {
        foreach (var row in rows)
            row.value.text = row.setting.Shown(Engine.Preferences).ToUpper(CultureInfo.InvariantCulture);
        if (assistedNote != null)
            assistedNote.text = AssistSettings.IsAssisted(Engine.Preferences) ? AssistedNote : "";
    }
}
