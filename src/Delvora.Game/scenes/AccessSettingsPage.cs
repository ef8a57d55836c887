/*
 * Builds the access page once, hidden, and returns the component that runs it. Build passes one
 * vertical cursor, y, by reference through Section and Row, and each call draws at y and then
 * lowers it, so call order is screen order. Rows from both sections go into one list, whose
 * positions tie each button to its setting.
 */
using System.Numerics;
using Delvora.Game.Access;
using Delvora.Game.Menus;
using Delvora.Game.Runs;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// Builds the settings screen's "ACCESS" page (<see cref="AccessPage"/>): assists, then comfort
/// and colours, in one column narrow enough for a 4:3 window, and its button on the first page.
/// </summary>
public static class AccessSettingsPage
{
    /// <summary>
    /// Equals the height of a row's value button, so neighbouring buttons touch without
    /// overlapping; a smaller step would make them overlap.
    /// </summary>
    public const float RowHeight = 11;

    public static AccessPage Build(Engine engine, Transform canvas, GameObject firstPage)
    {
        var access = engine.CreateObject("Access settings").AddComponent<AccessPage>();
        var page = MenuSkin.Rect(canvas, "Access page", MenuSkin.Center, Vector2.Zero, new Vector2(236, 176));
        var box = MenuSkin.Box(page.transform, "Access", MenuSkin.Center, new Vector2(0, 4), new Vector2(228, 156)).transform;
        access.page = page.gameObject;
        // The component sits on its own object outside the page, so hiding the page leaves that
        // object active.
        page.gameObject.SetActive(false);
        access.firstPage = firstPage;

        var rows = new List<AccessPage.Row>();
        float y = -7;
        Section(box, "ASSIST", ref y);
        // rows.Count is read before Add runs, so it is the index the new row will get.
        foreach (var s in AssistSettings.All)
            rows.Add(Row(box, access, s, rows.Count, ref y));
        Section(box, "COMFORT AND COLOURS", ref y);
        // Numbering carries on from the assists: after n assist rows the palette gets index n.
        foreach (var s in new[] { ColourPalettes.Palette }.Concat(ComfortSettings.All).Append(SpeedrunClock.Setting))
            rows.Add(Row(box, access, s, rows.Count, ref y));
        access.rows = rows.ToArray();
        access.assistedNote = MenuSkin.Label(box, "Assisted note", "", MenuSkin.Bottom, new Vector2(0, 4), new Vector2(220, 9), 8, MenuSkin.Pink);

        var done = MenuSkin.Button(page.transform, "Access back", "BACK", MenuSkin.Bottom, new Vector2(0, 0), new Vector2(44, 14), ButtonLook.Red);
        done.cancels = true;
        done.onClick.AddListener(access.Close);
        return access;
    }

    static void Section(Transform box, string title, ref float y)
    {
        MenuSkin.Label(box, title, title, MenuSkin.TopLeft, new Vector2(10, y), new Vector2(200, 9), 8, MenuSkin.Gold, TextAlignment.MiddleLeft);
        // A heading takes 12 units: with ASSIST at -7, its first row lands at -19 and the next at
        // -30.
        y -= RowHeight + 1;
    }

    static AccessPage.Row Row(Transform box, AccessPage access, PlayerSetting setting, int index, ref float y)
    {
        MenuSkin.Label(box, setting.label, setting.label, MenuSkin.TopLeft, new Vector2(16, y), new Vector2(120, 9), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);
        var button = MenuSkin.Button(box, setting.label + " value", "", MenuSkin.TopLeft, new Vector2(140, y + 1), new Vector2(80, 11));
        button.compactFocusRing = true;
        button.onClick.AddListener(() => access.Step(index));
        y -= RowHeight;
        // The page is already inactive here, so a search limited to active objects would miss the
        // button's text.
        return new AccessPage.Row { setting = setting, value = button.GetComponentInChildren<Text>(includeInactive: true)! };
    }
}
