using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Level;

/// <summary>
/// The reach of the hero's weapon: a trigger tagged "weapon" on a child of the weapon object, in
/// front of the hand. It is always there; what it touches counts as struck only while the shared
/// combat state's attack flag is on (enemies and breakables test the flag). Sized in world units
/// round the grip, so a pot or an enemy up to about a cell and a half in front of the hero, from
/// his feet to above his head, is within the swing.
/// </summary>
public static class BladeReach
{
    public const string ObjectName = "Blade";

    // Round the grip, which the hero holds 0.35 below his origin: from just behind the hand to
    // 0.7 in front, from under his soles to his head.
    public static readonly Vector2 Size = new(0.8f, 0.9f);
    public static readonly Vector2 Offset = new(0.3f, 0.15f);

    /// <summary>Adds the reach to a weapon object built at the held scale.</summary>
    public static BoxCollider2D Add(GameObject weapon)
    {
        var blade = weapon.Engine.CreateObject(ObjectName, weapon.transform);
        blade.tag = Tags.Weapon;
        // On the hero's layer, so his own projectiles pass through it as they pass through him.
        blade.layer = Layers.Hero;
        // The weapon is held at 0.6; the reach is sized in world units.
        blade.transform.localScale = new Vector3(1 / WeaponTemplates.HeldScale, 1 / WeaponTemplates.HeldScale, 1);
        var box = blade.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = Size;
        box.offset = Offset;
        return box;
    }
}
