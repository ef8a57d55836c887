using static Delvora.Tests.Desktop.PictureChecks;

namespace Delvora.Tests.Desktop;

/// <summary>The name field in the real window: letters beyond ASCII are taken and drawn, ones the font lacks refused while typing.</summary>
[Collection(WindowShapesCollection.Name)]
public class NameFieldDesktopTests
{
    // The name field in the 1280 x 720 window: the well 150 x 20 reference pixels around (160, 82).
    const int FieldX0 = 340, FieldX1 = 940, FieldY0 = 288, FieldY1 = 368;

    static (PngReader.Picture shot, DesktopGame.Result result) TypeName(string name)
    {
        using var game = new DesktopGame();
        string script = game.WriteScript($"10 type {name}");
        string shot = game.Shot("typed");
        var result = game.Run("--scene", "UserNameScene", "--script", script, "--frames", "40", "--screenshot", "38:" + shot);
        Assert.True(result.ExitCode == 0, result.Output);
        return (PngReader.Read(shot), result);
    }

    [XvfbFact]
    public void Zoe_Lukasz_with_accents_is_taken_and_drawn_and_japanese_is_refused_while_typing()
    {
        var (accented, log) = TypeName("Zoë Łukasz日本");
        var (plain, _) = TypeName("Zoe Lukasz");

        Assert.Contains("name screen: typed character '本' (U+672C) refused (That character cannot be used in a name)", log.Log);
        Assert.DoesNotContain("no glyph", log.Log);
        // The field shows the name (many colours of text over the well), and the accents make it
        // differ from the same name without them: ë and Ł are drawn, not left out or replaced.
        Assert.True(Distinct(accented, FieldX0, FieldY0, FieldX1, FieldY1) >= 3, "the name field shows no text");
        Assert.True(Differs(accented, plain, FieldX0, FieldY0, FieldX1, FieldY1, step: 2), "the accented name looks like the plain one");
    }
}
