using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;
using Raylib_cs;
using Image = Delvora.Platform.UI.Image;
using Text = Delvora.Platform.UI.Text;
using Texture = Delvora.Platform.Drawing.Texture;

namespace Delvora.Desktop;

/// <summary>
/// Draws the user interface over the world at the window's resolution, in the order the
/// interface's event system lays it out: images (sprites, nine-slices, fills, plain rectangles)
/// and texts in the game's pixel font at a whole scale, with outline, shadow and caret.
/// </summary>
sealed class UiPass : IDisposable
{
    public const string FontPath = UiFont.StandardPath;

    readonly Assets assets;
    readonly TextureCache textures;
    readonly Dictionary<SpriteSheetFrame, Texture> frameTextures = new();
    readonly Dictionary<SpriteSheetFont, GlyphSet> fonts = new();
    GlyphSet? standard;
    bool standardLoaded;

    public UiPass(Assets assets, TextureCache textures)
    {
        this.assets = assets;
        this.textures = textures;
    }

    public void Draw(Engine engine)
    {
        var ui = engine.GetService<UiEventSystem>();
        if (ui == null)
            return;
        ui.Layout();
        foreach (var g in ui.Graphics)
        {
            if (g is Text t)
                DrawText(t);
            else if (g is Image i)
                DrawImage(i);
        }
        if (ui.FocusRing is { } ring && ui.selected != null)
            DrawFocusRing(ring, ui.selected.rectTransform.screenScale.X);
    }

    // Lighter than the interface gold, so the ring stands out on gold plates and titles too.
    static readonly Raylib_cs.Color RingGold = new(255, 222, 89, 255);
    static readonly Raylib_cs.Color RingDark = new(20, 12, 28, 255);

    /// <summary>A gold frame with a dark edge on both sides, a few pixels outside the focused widget, thick enough to see at any scale.</summary>
    static void DrawFocusRing(UiRect r, float scale)
    {
        float t = MathF.Max(2, MathF.Round(scale));
        float gap = t;
        var inner = new Rectangle(MathF.Round(r.x - gap - t), MathF.Round(r.y - gap - t), MathF.Round(r.width + 2 * (gap + t)),
            MathF.Round(r.height + 2 * (gap + t)));
        var outer = new Rectangle(inner.X - t, inner.Y - t, inner.Width + 2 * t, inner.Height + 2 * t);
        Raylib.DrawRectangleLinesEx(outer, t * 3, RingDark);
        Raylib.DrawRectangleLinesEx(new Rectangle(outer.X + t, outer.Y + t, outer.Width - 2 * t, outer.Height - 2 * t), t, RingGold);
    }

    void DrawImage(Image image)
    {
        var color = image.drawColor.ToRaylib();
        if (color.A == 0)
            return;
        var (r, u0, v0, u1, v1) = image.GetDrawArea();
        if (r.width <= 0 || r.height <= 0)
            return;
        var sprite = image.drawSprite;
        if (sprite == null)
        {
            float x0 = MathF.Round(r.x), y0 = MathF.Round(r.y);
            Raylib.DrawRectangleRec(new Rectangle(x0, y0, MathF.Round(r.xMax) - x0, MathF.Round(r.yMax) - y0), color);
            return;
        }
        var texture = textures.Get(FrameTexture(sprite));
        if (image.type == ImageType.Sliced && sprite.Border is { } b)
        {
            // Borders keep their size in reference pixels: draw in reference units, scaled.
            var scale = image.rectTransform.screenScale;
            float sx = scale.X > 0 ? scale.X : 1, sy = scale.Y > 0 ? scale.Y : 1;
            var patch = new NPatchInfo
            {
                Source = new Rectangle(0, 0, sprite.Width, sprite.Height),
                Left = b.Left,
                Top = b.Top,
                Right = b.Right,
                Bottom = b.Bottom,
                Layout = NPatchLayout.NinePatch,
            };
            Rlgl.PushMatrix();
            Rlgl.Translatef(MathF.Round(r.x), MathF.Round(r.y), 0);
            Rlgl.Scalef(sx, sy, 1);
            Raylib.DrawTextureNPatch(texture, patch, new Rectangle(0, 0, r.width / sx, r.height / sy), Vector2.Zero, 0, color);
            Rlgl.PopMatrix();
            return;
        }
        var source = new Rectangle(u0 * sprite.Width, v0 * sprite.Height, (u1 - u0) * sprite.Width, (v1 - v0) * sprite.Height);
        float turn = image.transform.eulerZ;
        if (MathF.Abs(turn) > 0.01f)
        {
            // A turned picture (a compass arrow) turns about its middle; the interface's y runs down,
            // so the scene's anticlockwise degrees are clockwise here.
            float w = MathF.Round(r.width), h = MathF.Round(r.height);
            var middle = new Vector2(MathF.Round(r.x + r.width / 2), MathF.Round(r.y + r.height / 2));
            Raylib.DrawTexturePro(texture, source, new Rectangle(middle.X, middle.Y, w, h), new Vector2(w / 2, h / 2), -turn, color);
            return;
        }
        Raylib.DrawTexturePro(texture, source, new Rectangle(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height)),
            Vector2.Zero, 0, color);
    }

    Texture FrameTexture(SpriteSheetFrame frame)
    {
        if (!frameTextures.TryGetValue(frame, out var t))
            frameTextures[frame] = t = Texture.FromImage(frame.Image, frame.ToString());
        return t;
    }

    /// <summary>Reads the standard font and packs its glyphs now (no drawing), so the first frame does not.</summary>
    public void PrepareStandardFont() => Glyphs(null);

    GlyphSet? Glyphs(SpriteSheetFont? font)
    {
        if (font != null)
        {
            if (!fonts.TryGetValue(font, out var set))
                fonts[font] = set = new GlyphSet(font);
            return set;
        }
        if (!standardLoaded)
        {
            standardLoaded = true;
            var loaded = UiFont.Standard(assets);
            if (loaded == null)
                Log.Warn($"the interface font \"{FontPath}\" could not be loaded; texts use the backend's standard font");
            else
                standard = new GlyphSet(loaded);
        }
        return standard;
    }

    void DrawText(Text text)
    {
        string s = text.text;
        if (s.Length == 0 && text.caretIndex < 0)
            return;
        var color = text.drawColor;
        if (color.a <= 0)
            return;
        var glyphs = Glyphs(text.font);
        var rect = text.rectTransform.screenRect;
        if (glyphs == null)
        {
            DrawStandard(text, rect);
            return;
        }
        int scale = TextFitter.ScaleFor(glyphs.Font, text.screenFontSize);
        // Measured and fitted to its rectangle (shrunk or cut); a wrapped text or an edited one is drawn as it is.
        if (!text.wrap && text.caretIndex < 0)
            (s, scale, _) = TextFitter.Fit(glyphs.Font, s, scale, rect.width, text.fit);
        var ui = text.rectTransform.screenScale;
        if (text.shadow)
        {
            var offset = new Vector2(MathF.Round(text.shadowOffset.X * ui.X), MathF.Round(-text.shadowOffset.Y * ui.Y));
            DrawLines(text, s, glyphs, scale, rect, offset, (color * text.shadowColor).ToRaylib(), caret: false);
        }
        if (text.outline)
        {
            var outline = text.outlineColor.WithAlpha(text.outlineColor.a * color.a).ToRaylib();
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    if (dx != 0 || dy != 0)
                        DrawLines(text, s, glyphs, scale, rect, new Vector2(dx * scale, dy * scale), outline, caret: false);
        }
        DrawLines(text, s, glyphs, scale, rect, Vector2.Zero, color.ToRaylib(), caret: text.caretIndex >= 0);
    }

    /// <summary>Lays the text out in its rectangle (wrapping and aligning, without allocating) and draws it moved by <paramref name="offset"/>.</summary>
    void DrawLines(Text text, string s, GlyphSet glyphs, int scale, UiRect rect, Vector2 offset, Raylib_cs.Color color, bool caret)
    {
        float maxWidth = text.wrap ? rect.width / scale : float.PositiveInfinity;
        int lines = 0;
        for (int start = 0; ;)
        {
            NextLine(s, start, maxWidth, glyphs, out _, out int next, out _);
            lines++;
            if (next < 0)
                break;
            start = next;
        }
        int lineHeight = (glyphs.GlyphHeight + glyphs.LineGap) * scale;
        int blockHeight = lines * glyphs.GlyphHeight * scale + (lines - 1) * glyphs.LineGap * scale;
        float top = text.alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.yMax - blockHeight,
            _ => rect.y + (rect.height - blockHeight) / 2,
        };
        float y = MathF.Round(top) + offset.Y;
        var texture = textures.Get(glyphs.Texture);
        for (int start = 0; ;)
        {
            NextLine(s, start, maxWidth, glyphs, out int end, out int next, out int width);
            float left = text.alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.x,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.xMax - width * scale,
                _ => rect.x + (rect.width - width * scale) / 2,
            };
            float x = MathF.Round(left) + offset.X;
            for (int i = start; i < end; i++)
            {
                char c = s[i];
                if (caret && i == text.caretIndex)
                    DrawCaret(x, y, glyphs, scale, color);
                if (c != ' ' && glyphs.TryGet(c, out var g))
                {
                    if (g.InkWidth > 0)
                    {
                        // The rows above the line box (accents of capitals) stand above the line.
                        var r = g.Sprite.rect;
                        Raylib.DrawTexturePro(texture, new Rectangle(r.x + g.InkLeft, r.y, g.InkWidth, r.height),
                            new Rectangle(x, y - glyphs.Overhang * scale, g.InkWidth * scale, r.height * scale), Vector2.Zero, 0, color);
                    }
                }
                else if (c != ' ' && c != '\n')
                    ReportMissing(c);
                x += glyphs.Advance(c) * scale;
            }
            if (caret && text.caretIndex >= end && (next < 0 || text.caretIndex < next))
                DrawCaret(x, y, glyphs, scale, color);
            if (next < 0)
                break;
            start = next;
            y += lineHeight;
        }
    }

    readonly HashSet<char> reportedMissing = new();

    /// <summary>A character the font cannot draw is left out (never shown as a stand-in mark); said once.</summary>
    void ReportMissing(char c)
    {
        if (reportedMissing.Add(c))
            Log.Warn($"the interface font has no glyph for '{c}' (U+{(int)c:X4}); it is left out of the text");
    }

    // The caret stands in the one-pixel gap before the next glyph, so it never touches its strokes.
    static void DrawCaret(float x, float y, GlyphSet glyphs, int scale, Raylib_cs.Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(x - scale, y, scale, (glyphs.GlyphHeight - 1) * scale), color);

    /// <summary>
    /// The line starting at <paramref name="start"/>: it ends at a '\n', or (when wrapping) before the
    /// word that would pass <paramref name="maxWidth"/>; <paramref name="next"/> is where the next line
    /// starts (−1 after the last). <paramref name="width"/> is its inked width in font pixels.
    /// </summary>
    static void NextLine(string s, int start, float maxWidth, GlyphSet glyphs, out int end, out int next, out int width)
    {
        int w = 0, lastSpace = -1, widthAtSpace = 0;
        for (int i = start; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                end = i;
                next = i + 1;
                width = Trim(w, glyphs);
                return;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = w;
            }
            int adv = glyphs.Advance(c);
            if (w + adv - glyphs.Font.Spacing > maxWidth && i > start)
            {
                if (lastSpace > start)
                {
                    end = lastSpace;
                    next = lastSpace + 1;
                    width = Trim(widthAtSpace, glyphs);
                }
                else
                {
                    // One word longer than the line: break it where it no longer fits.
                    end = i;
                    next = i;
                    width = Trim(w, glyphs);
                }
                return;
            }
            w += adv;
        }
        end = s.Length;
        next = -1;
        width = Trim(w, glyphs);
    }

    static int Trim(int width, GlyphSet glyphs) => Math.Max(0, width - glyphs.Font.Spacing);

    static void DrawStandard(Text text, UiRect rect)
    {
        int size = Math.Max(10, (int)MathF.Round(text.screenFontSize / 10f) * 10);
        var measured = Raylib.MeasureTextEx(Raylib.GetFontDefault(), text.text, size, size / 10f);
        float x = text.alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.x,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.xMax - measured.X,
            _ => rect.x + (rect.width - measured.X) / 2,
        };
        float y = rect.y + (rect.height - measured.Y) / 2;
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text.text, new Vector2(MathF.Round(x), MathF.Round(y)), size, size / 10f, text.drawColor.ToRaylib());
    }

    public void Dispose()
    {
        frameTextures.Clear();
        fonts.Clear();
    }
}
