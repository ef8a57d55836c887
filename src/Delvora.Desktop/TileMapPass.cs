using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Desktop;

/// <summary>Draws tile maps among the world's drawables (filled in when the engine's tile maps exist).</summary>
sealed class TileMapPass
{
    public TileMapPass(TextureCache textures) => _ = textures;

    public bool Accepts(Component component, out string? layer, out int order)
    {
        layer = null;
        order = 0;
        return false;
    }

    public void Draw(Component component, in WorldView view)
    {
    }
}
