using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Player;

/// <summary>
/// Weapons on the ground: the pick button swaps the hero's weapon with the one lying there.
/// </summary>
public sealed partial class pickCollider
{
    /// <summary>Swaps the hero's weapon with the one on the ground, which then holds his old one.</summary>
    public void pickWeapon(GameObject ground)
    {
        var groundWeapon = ground.GetComponent<weapVar>();
        if (groundWeapon == null || sf == null || plMov == null)
        {
            Log.Warn($"\"{ground.name}\" lies as a weapon but holds none");
            return;
        }
        var heroWeapon = plMov.WeaponObject();
        var groundRenderer = ground.GetComponentInChildren<SpriteRenderer>();
        // The weapon's picture sits on a child of the weapon object, as on the ground copy.
        var heroRenderer = heroWeapon?.GetComponentInChildren<SpriteRenderer>();
        if (groundRenderer != null && heroRenderer != null)
            groundRenderer.sprite = heroRenderer.sprite;
        int taken = groundWeapon.num;
        groundWeapon.num = sf.getSavedWeapon();
        if (heroWeapon != null)
            Destroy(heroWeapon);
        sf.saveWeaponData(taken);
        spawn?.setWeapon(taken);
        plMov.updateweap();
    }
}
