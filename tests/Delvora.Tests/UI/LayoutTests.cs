/*
 * Checks where the UI layout puts widgets on the screen, at what scale, and which graphics it
 * lists for drawing. Each test builds its own UiFixture, adds widgets sized in reference pixels,
 * and compares the results with values worked out by hand. Anchors and offsets count y upwards
 * from the bottom, while screen rectangles count it downwards from the top, so expected y values
 * are often subtracted from the screen height. screenRect and Ui.Graphics are read after
 * Ui.Layout(), which has to run again after a change; GetScreenRect, GetDrawArea and
 * ComputeScaleFactor work out their answer when called.
 */
using System.Numerics;
using Delvora.Platform.UI;

namespace Delvora.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of w / 320 and h / 180, and it multiplies sizes and offsets alike.
    /// First row: min(4, 4) = 4, so the widget is 160 × 80, the offset 16 and the top edge 720 − 16
    /// − 80 = 624. Last row: min(4:3 width 960 / 320 = 3, 4) = 3; the widget's middle is at 480 +
    /// 12, which puts its left edge at 432.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float, float> Corners => new()
    {
        // screen w, h, anchor x, y, expected screen rect x, y, w, h (widget 40 × 20 at offset (4, 4) inwards)
        { 1280, 720, 0, 0, 16, 720 - 16 - 80, 160, 80 },          // bottom-left, scale 4
        { 1280, 720, 1, 1, 1280 - 16 - 160, 16, 160, 80 },        // top-right
        { 640, 360, 1, 0, 640 - 8 - 80, 360 - 8 - 40, 80, 40 },   // bottom-right, scale 2
        { 1920, 1080, 0, 1, 24, 24, 240, 120 },                   // top-left, scale 6
        // A wider screen keeps the height scale; right-anchored widgets follow the right edge.
        { 2560, 720, 1, 1, 2560 - 16 - 160, 16, 160, 80 },
        // A narrower (4:3) screen scales by its width, 3, and shows more reference pixels down.
        { 960, 720, 0.5f, 0, 480 - 60 + 12, 720 - 12 - 60, 120, 60 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Widgets_anchored_to_corners_and_edges_follow_them_at_every_screen_size(
        int w, int h, float ax, float ay, float x, float y, float rw, float rh)
    {
        using var f = new UiFixture(w, h);
        // Just an anchor of exactly 1 flips the offset, so the row with anchor x 0.5 moves 4
        // reference pixels to the right.
        var inward = new Vector2(ax == 1 ? -4 : 4, ay == 1 ? -4 : 4);
        var img = f.Add<Image>("w", ax, ay, inward, new Vector2(40, 20));
        f.Ui.Layout();
        Assert.Equal(new UiRect(x, y, rw, rh), img.rectTransform.screenRect);
        // Given the screen size, GetScreenRect must agree with the rectangle the layout stored.
        Assert.Equal(new UiRect(x, y, rw, rh), img.rectTransform.GetScreenRect(w, h));
    }

    /// <summary>
    /// Match 1 takes height / 180, match 0 takes width / 320, and a value between them blends
    /// geometrically: 1280 × 360 gives 4 across and 2 down, so 0.5 yields √(4 × 2) = 2.828427, not
    /// the average 3.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 4f)]
    [InlineData(1280, 720, 0f, 4f)]
    [InlineData(1280, 360, 1f, 2f)]
    [InlineData(1280, 360, 0f, 4f)]
    [InlineData(1280, 360, 0.5f, 2.828427f)]
    public void The_scale_factor_matches_height_width_or_a_blend(int w, int h, float match, float expected)
    {
        using var f = new UiFixture(w, h);
        // The fixture's canvas expands by default, which picks the smaller ratio; 1280 × 360 would
        // then give 2 at match 0, where 4 is expected.
        f.Canvas.expand = false;
        f.Canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, f.Canvas.ComputeScaleFactor(w, h), 4);
    }

    /// <summary>
    /// The smaller ratio is rounded down to a whole number: 1366 × 768 gives min(4.269, 4.267), so
    /// 4. Below 1 the fraction is kept, since rounding 0.5 down would give a scale of zero.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 4f)]   // 16:9: the reference area exactly
    [InlineData(1024, 768, 3f)]   // 4:3: the width decides, 341 x 256 reference pixels shown
    [InlineData(1280, 800, 4f)]   // 16:10
    [InlineData(2560, 1080, 6f)]  // 21:9: the height decides, 426 pixels across
    [InlineData(3840, 1080, 6f)]  // 32:9
    [InlineData(3840, 2160, 12f)]
    [InlineData(1366, 768, 4f)]   // taken down to a whole step: crisp pixels
    [InlineData(160, 90, 0.5f)]   // smaller than the reference: shrunk to fit
    public void An_expanding_canvas_fits_the_whole_reference_area_at_a_whole_scale(int w, int h, float expected)
    {
        using var f = new UiFixture(w, h);
        float scale = f.Canvas.ComputeScaleFactor(w, h);
        Assert.Equal(expected, scale, 4);
        // Checked apart from the expected value: the 320 × 180 reference area times the scale may
        // not exceed the window on either axis.
        Assert.True(320 * scale <= w && 180 * scale <= h, $"{320 * scale} x {180 * scale} does not fit {w} x {h}");
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(3840, 1080)]
    public void Widgets_anchored_to_the_corners_stay_in_the_window_of_any_shape(int w, int h)
    {
        using var f = new UiFixture(w, h);
        // The order matters, since the checks at the end pick items by index: 1 is bottom-right
        // and 3 is top-right. With no offset and the pivot at the anchor, a widget lies flush
        // against the edges it is anchored to.
        var corners = new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f), (0.5f, 0f), (0.5f, 1f) }
            .Select(a => f.Add<Image>($"{a}", a.Item1, a.Item2, Vector2.Zero, new Vector2(60, 20))).ToList();
        // Nearly fills the reference area, so it would spill over if the larger ratio set the
        // scale: at 1024 × 768 that is 4, and 300 × 4 = 1200 is wider than the window.
        var middle = f.Add<Image>("middle", 0.5f, 0.5f, Vector2.Zero, new Vector2(300, 160));
        f.Ui.Layout();
        foreach (var img in corners.Append(middle))
        {
            var r = img.rectTransform.screenRect;
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= w && r.yMax <= h, $"{img.gameObject.name} at {r} leaves {w} x {h}");
        }
        // The corners touch the window's own corners, not those of a 16:9 area inside it.
        Assert.Equal(w, corners[3].rectTransform.screenRect.xMax, 1);
        // Screen y grows downwards, so yMax of the bottom-right widget is the window's bottom
        // edge.
        Assert.Equal(h, corners[1].rectTransform.screenRect.yMax, 1);
    }

    [Fact]
    public void A_stretched_panel_keeps_its_margins_and_children_anchor_inside_it()
    {
        using var f = new UiFixture();
        var panel = f.Add<Panel>("panel", 0, 0, Vector2.Zero, Vector2.Zero);
        // Margins of 10 + 30 across and 20 + 40 down leave 280 × 120 of the 320 × 180 canvas,
        // which is 1120 × 480 at scale 4.
        panel.rectTransform.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var child = f.Add<Image>("child", 1, 1, Vector2.Zero, new Vector2(10, 10), panel.transform);
        f.Ui.Layout();
        // Panel in reference pixels: x 10..290, y 20..140 (y up) → screen x 40..1160, top 160, bottom 640.
        Assert.Equal(new UiRect(40, 160, 1120, 480), panel.rectTransform.screenRect);
        // Anchored to the panel's top-right corner, not the canvas's: the 40 pixel square ends at
        // x 1160 and starts at y 160.
        Assert.Equal(new UiRect(1160 - 40, 160, 40, 40), child.rectTransform.screenRect);
    }

    [Fact]
    public void Local_scale_shrinks_a_widget_and_its_children_about_its_pivot()
    {
        using var f = new UiFixture();
        var parent = f.Add<Image>("p", 0.5f, 0.5f, Vector2.Zero, new Vector2(40, 40));
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var child = f.Add<Image>("c", 1, 1, Vector2.Zero, new Vector2(10, 10), parent.transform);
        f.Ui.Layout();
        // 40 × 4 × 0.5 = 80 pixels square, still centred on (640, 360) because the pivot is the
        // middle.
        Assert.Equal(new UiRect(640 - 40, 360 - 40, 80, 80), parent.rectTransform.screenRect);
        // The child inherits the halved scale, 10 × 4 × 0.5 = 20 pixels, and sits in the shrunken
        // parent's corner, with its right edge at 680 and its top at 320.
        Assert.Equal(new UiRect(640 + 40 - 20, 360 - 40, 20, 20), child.rectTransform.screenRect);
        Assert.Equal(2f, child.rectTransform.screenScale.X);
    }

    [Fact]
    public void An_object_without_a_rectangle_passes_its_parents_through()
    {
        using var f = new UiFixture();
        // The group is given no RectTransform, so the widget below it anchors to the canvas:
        // bottom-left, with its top at 720 − 40 = 680.
        var group = f.Engine.CreateObject("group", f.Canvas.transform);
        var img = f.Add<Image>("w", 0, 0, Vector2.Zero, new Vector2(10, 10), group.transform);
        f.Ui.Layout();
        Assert.Equal(new UiRect(0, 680, 40, 40), img.rectTransform.screenRect);
    }

    [Fact]
    public void Draw_order_is_canvas_sorting_order_then_hierarchy_and_hidden_objects_are_left_out()
    {
        using var f = new UiFixture();
        // Created before the widgets of the fixture's canvas, so it is the sorting order, not the
        // order of creation, that puts onTop last.
        var top = f.Engine.CreateObject("top").AddComponent<Canvas>();
        top.sortingOrder = 5;
        var a = f.Add<Image>("a", 0, 0, Vector2.Zero, new Vector2(10, 10));
        var a1 = f.Add<Text>("a1", 0, 0, Vector2.Zero, new Vector2(10, 10), a.transform);
        var b = f.Add<Image>("b", 0, 0, Vector2.Zero, new Vector2(10, 10));
        var onTop = f.Add<Image>("onTop", 0, 0, Vector2.Zero, new Vector2(10, 10), top.transform);
        var hidden = f.Add<Image>("hidden", 0, 0, Vector2.Zero, new Vector2(10, 10));
        // Two ways of hiding are covered: an inactive object here, and a disabled component on an
        // active object below.
        hidden.gameObject.SetActive(false);
        var off = f.Add<Image>("off", 0, 0, Vector2.Zero, new Vector2(10, 10));
        off.enabled = false;
        f.Ui.Layout();
        Assert.Equal(["a", "a1", "b", "onTop"], f.Ui.Graphics.ToArray().Select(g => g.name));

        // Now below the fixture canvas's order, so onTop moves to the front of the list; the
        // change shows after the next layout.
        top.sortingOrder = -1;
        f.Ui.Layout();
        Assert.Equal(["onTop", "a", "a1", "b"], f.Ui.Graphics.ToArray().Select(g => g.name));
    }

    [Fact]
    public void A_widget_outside_any_canvas_has_no_screen_rectangle()
    {
        using var f = new UiFixture();
        var loose = f.Engine.CreateObject("loose").AddComponent<Image>();
        // With no canvas above it there is no area to resolve against, and the answer is null, not
        // an empty rectangle.
        Assert.Null(loose.rectTransform.GetScreenRect(1280, 720));
        f.Ui.Layout();
        Assert.DoesNotContain(loose, f.Ui.Graphics.ToArray());
    }

    [Fact]
    public void A_filled_image_shows_its_fill_from_the_left_or_the_bottom()
    {
        using var f = new UiFixture();
        var bar = f.Add<Image>("bar", 0, 0, Vector2.Zero, new Vector2(50, 10));
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        f.Ui.Layout();
        // The whole bar covers 200 × 40 pixels. A quarter from the left leaves 50 × 40, and the
        // texture is cut at 0.25 to match, so the picture is cropped, not squeezed.
        var (rect, _, _, u1, _) = bar.GetDrawArea();
        Assert.Equal(new UiRect(0, 680, 50, 40), rect);
        Assert.Equal(0.25f, u1);
        bar.fillMethod = FillMethod.Vertical;
        // The new fill method counts at once, without another layout. Filled from the bottom, 10
        // of the 40 pixels remain, starting at 680 + 30 = 710, and the texture starts at 1 − 0.25
        // = 0.75.
        var (vrect, _, v0, _, _) = bar.GetDrawArea();
        Assert.Equal(new UiRect(0, 710, 200, 10), vrect);
        Assert.Equal(0.75f, v0);
        // An amount above 1 reads back as 1, so the fill cannot outgrow the bar.
        bar.fillAmount = 7;
        Assert.Equal(1f, bar.fillAmount);
    }
}
