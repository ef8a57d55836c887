/*
 * Runs the sheet command against a temporary content folder and checks its exit codes: 0 for
 * success, 2 when a sprite is rejected and 1 for a scale of 0.
 */
using System.Buffers.Binary;
using Delvora.Tools;

namespace Delvora.Tests.Art;

public class SpriteSheetCommandTests
{
    [Fact]
    public void TheSheetIsWrittenAndARejectedSpriteMakesTheExitCodeTwo()
    {
        using var content = new ContentFolder().MasterPalette();
        content.Write("Sprites/Good/a.sprite", "size 2 2\npalette master\nframe a\nkk\nww\n");
        string output = Path.Combine(content.Root, "out", "sheet.png");

        Assert.Equal(0, SpriteSheetCommand.Run(output, 3, null, content.Root));
        byte[] png = File.ReadAllBytes(output);
        // Width sits at byte 16 of a PNG, after the 8-byte signature and IHDR's length and type.
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        Assert.True(width > 0 && width % 3 == 0, $"width {width} is not a multiple of the scale");

        // The frame has one row where its size asks for two, so it is rejected. Limiting the next
        // run to Sprites/Good returns 0 again.
        content.Write("Sprites/Bad/b.sprite", "size 2 2\npalette master\nframe a\nkk\n");
        Assert.Equal(2, SpriteSheetCommand.Run(output, 1, null, content.Root));
        Assert.Equal(0, SpriteSheetCommand.Run(output, 1, "Sprites/Good", content.Root));
        Assert.Equal(1, SpriteSheetCommand.Run(output, 0, null, content.Root));
    }
}
