using System.Globalization;
using Delvora.Game.Level;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Menus;

/// <summary>
/// The weapon in the menu hero's hand: a copy of the catalogue's weapon template when the game
/// has registered it, else a still figure of the weapon's picture (weapon i is drawn in
/// "Sprites/Weapons/weaponNN"), so the menu shows the right weapon either way.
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
        string path = lists.Weapons[weapon];
        if (engine.Templates.Contains(path))
            return engine.Instantiate(engine.Templates.Get(path)!, System.Numerics.Vector3.Zero);

        var atlas = engine.Assets.Load<SpriteAtlas>(SpriteFolder + weapon.ToString("00", CultureInfo.InvariantCulture));
        if (atlas == null)
            return null;
        string name = path.Replace('\\', '/');
        var go = engine.CreateObject(name[(name.LastIndexOf('/') + 1)..] + "(Clone)");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Characters";
        sr.sortingOrder = 1;
        sr.sprite = atlas.First;
        var anim = go.AddComponent<FigureAnimator>();
        anim.sr = sr;
        anim.anims.Add((atlas.Animation("idle") is { Count: > 0 } idle ? idle : [atlas.First], 1f));
        anim.Begin();
        go.AddComponent<WeaponLook>().atlas = atlas;
        return go;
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
