namespace Delvora.Platform.Drawing;

/// <summary>How a sprite renderer fills its area: the sprite as it is, nine-sliced to <see cref="SpriteRenderer.size"/>, or repeated to fill it.</summary>
public enum SpriteDrawMode { Simple, Sliced, Tiled }
