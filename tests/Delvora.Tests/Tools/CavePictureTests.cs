using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Tools;

namespace Delvora.Tests.Tools;

/// <summary>The cave picture shows the portals where the level puts them: centred on their block's entry point.</summary>
public class CavePictureTests
{
    [Theory]
    [InlineData(1, "Sprites/Portals/StartPortal", true)]
    [InlineData(42, "Sprites/Portals/ExitPortal", false)]
    public void A_portal_is_drawn_centred_on_its_entry_point(int seed, string sheet, bool start)
    {
        var assets = GameContent.Assets;
        SpriteAtlas.Register(assets);
        var cave = new CaveBuilder(assets).Build(new SharedRandom(), seed);
        var image = CavePicture.Render(assets, cave);
        var l = cave.layout;
        var at = start ? SpawnManager.EntryPoint(l.firstLinha, l.firstColuna) : SpawnManager.EntryPoint(l.lastLinha, l.lastColuna);
        const int px = 16;
        int cx = (int)MathF.Round((at.X / CaveGeometry.CellSize - l.x_inicial) * px);
        int cy = (int)MathF.Round(l.Rows * px - (at.Y / CaveGeometry.CellSize - l.y_inicial) * px);

        var frame = assets.Load<SpriteSheet>(sheet)!.Frames[0];
        int shown = 0, opaque = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                uint want = frame.Image[x, y];
                if ((want & 0xff) != 0xff)
                    continue;
                opaque++;
                if (image[cx - (int)frame.PivotX + x, cy - frame.Height / 2 + y] == want)
                    shown++;
            }
        // The hero stands in front of the start portal; the rest of the portal shows as drawn.
        Assert.True(shown > opaque * 6 / 10, $"{shown} of {opaque} portal pixels where the portal stands");
    }
}
