using Delvora.Game.LevelGen;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tools;

/// <summary>Draws a built cave into a PNG: background, tinted terrain, pools, decoration, crust, grass and placed objects.</summary>
public static class CavePicture
{
    public static void Write(Assets assets, CaveBuilder.Cave cave, string file)
    {
        var l = cave.layout;
        var image = new PixelImage(l.Columns * 4, (l.Rows + 1) * 4);
        for (int r = 0; r < l.Rows; r++)
            for (int c = 0; c < l.Columns; c++)
            {
                uint colour = l.finalMap[r][c] switch
                {
                    1 => 0x6a6070ffu,
                    3 => 0x2e5cb0ffu,
                    -1 => 0xc48c50ffu,
                    4 => 0x2c2434ffu,
                    _ => 0x1c1424ffu,
                };
                image.FillRect(c * 4, (l.Rows - r) * 4, 4, 4, colour);
            }
        PngWriter.Write(file, image);
    }
}
