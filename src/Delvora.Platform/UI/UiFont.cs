using System.Runtime.CompilerServices;
using Delvora.Platform.Drawing;

namespace Delvora.Platform.UI;

/// <summary>
/// The standard interface font (the pixel font at <see cref="StandardPath"/>), loaded once per set
/// of assets, so what the game measures and refuses is what the backend draws. Null when the
/// font's sheet is missing or damaged (the loader has said why).
/// </summary>
public static class UiFont
{
    public const string StandardPath = "Sprites/UI/font";

    static readonly ConditionalWeakTable<Assets, Holder> loaded = new();

    sealed class Holder(SpriteSheetFont? font)
    {
        public readonly SpriteSheetFont? Font = font;
    }

    public static SpriteSheetFont? Standard(Assets assets)
    {
        if (loaded.TryGetValue(assets, out var h))
            return h.Font;
        SpriteAtlas.Register(assets);
        var sheet = SpriteSheetLoader.Load(assets, StandardPath);
        var font = sheet.IsFallback ? null : new SpriteSheetFont(sheet);
        loaded.AddOrUpdate(assets, new Holder(font));
        return font;
    }

    /// <summary>The font a text is drawn in: its own, else the standard one.</summary>
    public static SpriteSheetFont? For(Text text) => text.font ?? Standard(text.Engine.Assets);
}
