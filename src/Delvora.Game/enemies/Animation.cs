namespace Delvora.Game.Enemies;

/// <summary>A frame animation: the frames in order, each shown for 1/<see cref="fps"/> seconds.</summary>
public sealed class Animation
{
    public int fps { get; set; } = 8;

    /// <summary>Sprite frames by reference ("Sprites/Enemies/bat:fly0").</summary>
    public string[] sprites { get; set; } = [];
}
