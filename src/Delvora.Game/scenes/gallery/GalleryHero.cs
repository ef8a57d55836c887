using System.Numerics;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// The hero as the level builds and dresses him (<see cref="HeroBuilder"/>; the hat on the body's
/// child 1 and the weapon placed in the holder by <see cref="SpawnManager.positionWeap"/>), held
/// still for the gallery: his body does not move, his controller and animator are off, and
/// gallery players show the states instead.
/// </summary>
public sealed class GalleryHero
{
    GalleryHero(NewPlayerMovement hero, SpriteRenderer body, SpriteRenderer? hat, SpriteRenderer? weapon)
    {
        Hero = hero;
        Body = body;
        Hat = hat;
        Weapon = weapon;
    }

    public NewPlayerMovement Hero { get; }
    public SpriteRenderer Body { get; }
    public SpriteRenderer? Hat { get; }

    /// <summary>The weapon's picture, or null when none was given.</summary>
    public SpriteRenderer? Weapon { get; }

    /// <summary>Builds him with his soles on <paramref name="soles"/>.</summary>
    public static GalleryHero Build(Engine engine, Transform parent, Vector3 soles, string look, string? hat, ObjectTemplate? weapon)
    {
        var hero = HeroBuilder.Build(engine, soles + new Vector3(0, HeroBuilder.SoleDepth, 0), parent);
        hero.enabled = false;
        hero.rb.bodyType = RigidbodyType2D.Static;
        var body = hero.transform.GetChild(0).gameObject;
        if (body.GetComponent<HeroAnimator>() is { } animator)
            animator.enabled = false;
        var bodySr = body.GetComponent<SpriteRenderer>()!;
        bodySr.sprite = engine.Assets.Load<SpriteAtlas>(look)?.First;

        var hatSr = body.transform.GetChild(1).gameObject.GetComponent<SpriteRenderer>();
        if (hatSr != null && hat != null)
            hatSr.sprite = engine.Assets.Load<Sprite>(hat);

        SpriteRenderer? weaponSr = null;
        if (weapon != null)
        {
            var copy = engine.Instantiate(weapon, Vector3.Zero);
            new SpawnManager().positionWeap(copy, body.transform.GetChild(0));
            weaponSr = copy.GetComponentInChildren<SpriteRenderer>();
        }
        return new GalleryHero(hero, bodySr, hatSr, weaponSr);
    }

    /// <summary>Plays a state of the look on his body and a state of the weapon's sheet on the weapon, on one beat.</summary>
    public void Play(SpriteAtlas? look, string state, string weaponState)
    {
        Body.gameObject.AddComponent(new StatePlayer { atlas = look, states = [state] });
        if (Weapon?.sprite is { } shown)
        {
            var sheet = Weapon.Engine.Assets.Load<SpriteAtlas>(shown.texture.name);
            Weapon.gameObject.AddComponent(new StatePlayer { atlas = sheet, states = [weaponState] });
        }
    }

    /// <summary>Shows one of his effects (landing dust, wall scrape) playing its state on the same beat.</summary>
    public void ShowEffect(string name, string state = "idle")
    {
        var effect = Find(Hero.transform, name);
        if (effect == null)
            return;
        if (effect.GetComponent<EffectAnimation>() is { } own)
        {
            own.enabled = false;
            effect.SetActive(true);
            effect.AddComponent(new StatePlayer { atlas = own.atlas, states = [state], holdLastFrame = false });
        }
    }

    static GameObject? Find(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.gameObject.name == name)
                return child.gameObject;
            if (Find(child, name) is { } deeper)
                return deeper;
        }
        return null;
    }
}
