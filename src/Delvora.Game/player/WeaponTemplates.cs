using System.Numerics;
using Delvora.Game.Level;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Player;

/// <summary>
/// The weapon objects of the catalogue: the template at each weapon's path shows the weapon
/// sheet of its number ("Sprites/Weapons/weapon07" for weapon 7) held by its grip. The level
/// manager shrinks a placed weapon to 0.6; the picture is enlarged by the inverse, so the art
/// keeps one texture pixel per art pixel.
/// </summary>
public static class WeaponTemplates
{
    public const float HeldScale = 0.6f;

    /// <summary>Registers a template for every catalogue weapon that has none yet.</summary>
    public static void Register(Engine engine, Lists lists)
    {
        for (int i = 0; i < lists.Weapons.Length; i++)
        {
            string path = lists.Weapons[i];
            if (engine.Templates.Contains(path))
                continue;
            string sheet = $"Sprites/Weapons/weapon{i:D2}";
            engine.Templates.Register(path, go => Build(go, sheet));
        }
    }

    static void Build(GameObject weapon, string sheet)
    {
        var picture = weapon.Engine.CreateObject("Picture", weapon.transform);
        picture.transform.localScale = new Vector3(1 / HeldScale, 1 / HeldScale, 1);
        var sr = picture.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Characters";
        sr.sortingOrder = 1;
        sr.sprite = weapon.Engine.Assets.Load<SpriteAtlas>(sheet)?.First;
        BladeReach.Add(weapon);
    }
}
