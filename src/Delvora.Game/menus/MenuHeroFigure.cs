using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Menus;

/// <summary>
/// The template of the hero figure the main menu shows: the hero's object as the level builds it,
/// without physics or controller, so the menu's steps find the same children —
/// <code>
/// Hero: 0 Body (sprite, HeroAnimator; 0 SwordHolder, 1 Hat)  1 Legs  2 Pick  3 WallDustRight  4 WallDustLeft
/// </code>
/// </summary>
public static class MenuHeroFigure
{
    public const string Path = "Menu/Hero";

    public static ObjectTemplate Register(Engine engine) => engine.Templates.Register(Path, Build);

    static void Build(GameObject hero)
    {
        var engine = hero.Engine;
        hero.tag = Tags.Player;
        var body = engine.CreateObject("Body", hero.transform);
        body.transform.localPosition = new Vector3(0, -HeroBuilder.SoleDepth, 0);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Characters";
        body.AddComponent<HeroAnimator>().spriteRenderer = sr;

        float ppu = PaletteGrid.DefaultPixelsPerUnit;
        engine.CreateObject("SwordHolder", body.transform).transform.localPosition = new Vector3(3 / ppu, 5 / ppu, 0);
        var hat = engine.CreateObject("Hat", body.transform);
        hat.transform.localPosition = new Vector3(0, 13 / ppu, 0);
        var hatSr = hat.AddComponent<SpriteRenderer>();
        hatSr.sortingLayerName = "Characters";
        hatSr.sortingOrder = 2;

        foreach (string name in new[] { "Legs", "Pick", "WallDustRight", "WallDustLeft" })
            engine.CreateObject(name, hero.transform);
    }
}
