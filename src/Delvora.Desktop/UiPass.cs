using Delvora.Platform;

namespace Delvora.Desktop;

/// <summary>Draws the user interface over the world at the window's resolution.</summary>
sealed class UiPass : IDisposable
{
    public UiPass(TextureCache textures) => Textures = textures;

    public TextureCache Textures { get; }

    public void Draw(Engine engine)
    {
    }

    public void Dispose()
    {
    }
}
