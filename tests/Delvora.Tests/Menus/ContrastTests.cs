/*
 * Measures the contrast of menu text without a window. Ratio turns two colours into relative
 * luminances and compares them, and Face picks the background colour out of a sprite's pixels. The
 * button test builds a labelled button on a headless engine and checks both its normal and its
 * pressed sprite, while the title test reads the ribbon from its sheet. Both hold the result
 * against Readable.
 */
using System.Numerics;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

/// <summary>
/// Readable text: each button's label against its button's face, and the game-over titles against
/// their ribbon, reach a contrast ratio of 4.5:1 (relative luminance, as accessibility guides count it).
/// </summary>
public class ContrastTests
{
    public const double Readable = 4.5;

    static double Luminance(Color c)
    {
        // Undoes the sRGB curve for a channel in 0 to 1: the darkest values are scaled linearly,
        // the others go through the power curve.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order does not matter and the result is at
        // least 1. White on black gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The colour most of a frame's middle shows: the face text stands on.</summary>
    static Color Face(SpriteSheetFrame frame)
    {
        var counts = new Dictionary<uint, int>();
        var img = frame.Image;
        // Only the middle third of the rows and middle half of the columns count, which keeps
        // borders out; a 60 by 16 frame gives x 15 to 44 and y 5 to 9. Pixels that are not fully
        // opaque are skipped.
        for (int y = img.Height / 3; y < img.Height * 2 / 3; y++)
            for (int x = img.Width / 4; x < img.Width * 3 / 4; x++)
                if ((img[x, y] & 0xFF) == 0xFF)
                    counts[img[x, y]] = counts.GetValueOrDefault(img[x, y]) + 1;
        // A sample without one opaque pixel makes MaxBy throw. The winning key holds red in its
        // top byte and alpha in its lowest.
        uint p = counts.MaxBy(kv => kv.Value).Key;
        return new Color((p >> 24) / 255f, ((p >> 16) & 0xFF) / 255f, ((p >> 8) & 0xFF) / 255f);
    }

    [Theory]
    [InlineData(1, 1, 1, 0, 0, 0, 21)]
    [InlineData(1, 1, 1, 1, 1, 1, 1)]
    [InlineData(0.5f, 0.5f, 0.5f, 1, 1, 1, 3.98)]
    public void The_ratio_is_the_accessibility_guides_own(float r1, float g1, float b1, float r2, float g2, float b2, double expected) =>
        Assert.Equal(expected, Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 2);

    [Theory]
    [InlineData(ButtonLook.Blue)]
    [InlineData(ButtonLook.Gold)]
    [InlineData(ButtonLook.Green)]
    [InlineData(ButtonLook.Red)]
    public void Every_button_label_is_readable_on_its_button(ButtonLook look)
    {
        using var host = new HeadlessHost();
        var canvas = MenuSkin.Canvas(host.Engine, "Canvas");
        var button = MenuSkin.Button(canvas.transform, "B", "LABEL", MenuSkin.Center, Vector2.Zero, new Vector2(60, 16), look);
        var label = button.GetComponentInChildren<Text>()!;
        var face = Face(button.GetComponent<Image>()!.sprite!);
        double ratio = Ratio(label.color, face);
        Assert.True(ratio >= Readable, $"{look}: label {label.color} on {face} is {ratio:0.00}:1");
        // Pressed, the face changes: still readable.
        double pressed = Ratio(label.color, Face(button.pressedSprite!));
        Assert.True(pressed >= Readable, $"{look} pressed: {pressed:0.00}:1");
    }

    [Theory]
    [InlineData(endGamePortal.NewRecordTitle)]
    [InlineData(endGamePortal.GameOverTitle)]
    public void The_game_over_titles_are_readable_on_their_ribbon(string title)
    {
        using var host = new HeadlessHost();
        MenuSkin.Prepare(host.Engine);
        var sheet = host.Engine.Assets.Load<SpriteSheet>("Sprites/UI/endCardBanner")!;
        var ribbon = Face(sheet.Frames[^1]);
        // The game-over title has its own colour; the other title is checked in the card's gold.
        var colour = title == endGamePortal.GameOverTitle ? endGamePortal.GameOverColor : GameOverCard.Gold;
        double ratio = Ratio(colour, ribbon);
        Assert.True(ratio >= Readable, $"\"{title}\" in {colour} on {ribbon} is {ratio:0.00}:1");
    }
}
