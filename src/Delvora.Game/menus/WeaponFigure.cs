using System.Globalization;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Menus;

/// <summary>
/// The weapon in the menu hero's hand: a copy of the catalogue's weapon template (weapon i shows
/// "Sprites/Weapons/weaponNN"), with a figure animator on its picture so the hero's swing can
/// swing it too.
/// </summary>
public static class WeaponFigure
{
    public const string SpriteFolder = "Sprites/Weapons/weapon";

    public static GameObject? Spawn(Engine engine, Lists lists, int weapon)
    {
        if (weapon < 0 || weapon >= lists.Weapons.Length)
        {
            Log.Warn($"main menu: weapon {weapon} is not in the catalogue of {lists.Weapons.Length} weapons");
            return null;
        }
        WeaponTemplates.Register(engine, lists);
        var template = engine.Templates.Get(lists.Weapons[weapon]);
        if (template == null)
            return null;
        var copy = engine.Instantiate(template, System.Numerics.Vector3.Zero);
        var sr = copy.GetComponentInChildren<SpriteRenderer>();
        var atlas = engine.Assets.Load<SpriteAtlas>(SpriteFolder + weapon.ToString("00", CultureInfo.InvariantCulture));
        if (sr != null && atlas != null)
        {
            var anim = sr.gameObject.AddComponent<FigureAnimator>();
            anim.sr = sr;
            anim.anims.Add((atlas.Animation("idle") is { Count: > 0 } idle ? idle : [atlas.First], 1f));
            anim.Begin();
            sr.gameObject.AddComponent<WeaponLook>().atlas = atlas;
        }
        return copy;
    }

    /// <summary>Plays the weapon's "globalAtack0" once on the figure in the holder of <paramref name="body"/>.</summary>
    public static void Swing(GameObject body)
    {
        if (body.transform.childCount == 0)
            return;
        var look = body.transform.GetChild(0).gameObject.GetComponentInChildren<WeaponLook>();
        if (look?.atlas == null)
            return;
        var frames = look.atlas.Animation("globalAtack0");
        var state = look.atlas.Sheet.Animation("globalAtack0");
        look.GetComponent<FigureAnimator>()?.PlayOnce(frames, state?.Fps ?? 18);
    }
}
