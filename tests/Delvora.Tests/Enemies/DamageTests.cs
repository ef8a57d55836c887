/*
 * Strikes enemies with the blade, with a projectile or by calling hit, hitNoImpulse and kill
 * directly, then checks life, flash, push and what is left behind. Standing gives a plain enemy
 * that leaves a skull when it dies, while Dying gives one with a death animation, whose corpse
 * stays. The fixture's Record sets the enemy's starting life and the strength of the blows, and
 * its Exit tallies kills and gems. Timed effects are read after counted steps of 0.02 s.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;
using Color = Delvora.Platform.Color;
using Kind = Delvora.Game.Enemies.Enemie.component;

namespace Delvora.Tests.Enemies;

/// <summary>Blows, the red flash, knock-back and death: what the hero sees when he fights.</summary>
public class DamageTests
{
    // The hero two cells left of a standing enemy.
    static readonly string[] Arena =
    [
        "#............#",
        "#...H.E......#",
        "##############",
    ];

    /// <summary>
    /// The life asked for goes in as maxLife, to which half the record is added when the enemy is
    /// placed, so a test that needs another record must set it before calling this.
    /// </summary>
    static EnemieManager Standing(EnemyFixture f, int life = 3)
    {
        var def = EnemyFixture.Definition();
        def.maxLife = life;
        var e = f.Place(def, f.Spot());
        f.Step(20);
        return e;
    }

    [Fact]
    public void A_blade_blow_takes_life_flashes_red_for_a_tenth_of_a_second_and_knocks_the_enemy_away_from_the_hero()
    {
        using var f = new EnemyFixture(Arena);
        // The hero stands two cells away, and a reach of 1.3 covers that gap.
        f.Blade(reach: 1.3f);
        var e = Standing(f);

        f.Combat.PressButtonAtack();
        f.Step();
        Assert.Equal(2, e.life);
        Assert.Equal(new Color(1, 0, 0, 1), e.enemSp!.color);
        Assert.True(e.hasHit);
        Assert.Equal(2f, e.rb!.velocity.X, 3); // the hero is on its left: pushed right
        // The blow uses up the press. That is why the blade, still within reach for the next 25
        // steps, takes no more life.
        Assert.False(f.Combat.ButtonAtackDown);
        Assert.Equal(4, f.Combat.shakeTime);

        f.Step(5);
        Assert.Equal(Color.white, e.enemSp.color);
        Assert.False(e.hasHit);
        f.Step(20);
        Assert.Equal(2, e.life); // one press, one blow
    }

    [Fact]
    public void A_blow_from_the_right_pushes_left_and_a_projectile_needs_no_press()
    {
        using var f = new EnemyFixture(Arena);
        var e = Standing(f);
        // The shot is placed on the enemy's own centre, so it gives no direction itself: the push
        // to the left has to come from the hero standing on the right.
        f.Hero.transform.position = e.transform.position + new Vector3(1.5f, 0.2f, 0);
        var shot = f.Engine.CreateObject("Shot");
        shot.tag = Tags.Projectile;
        shot.transform.position = e.transform.position;
        var box = shot.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.2f, 0.2f);
        var body = shot.AddComponent<Rigidbody2D>();
        // A kinematic body does not fall, so the shot is still on the enemy when the step runs.
        body.bodyType = RigidbodyType2D.Kinematic;
        f.Step();
        Assert.True(e.life < 3);
        Assert.Equal(-2f, e.rb!.velocity.X, 3);
    }

    [Fact]
    public void One_press_of_the_attack_strikes_only_one_of_two_enemies_in_reach()
    {
        using var f = new EnemyFixture(Arena);
        f.Blade(reach: 2.2f);
        var def = EnemyFixture.Definition();
        def.maxLife = 3;
        var a = f.Place(def, f.Spot());
        var b = f.Place(def, f.Spot() + new Vector3(0.6f, 0, 0));
        f.Step(20);
        f.Combat.PressButtonAtack();
        f.Step(3);
        // Two enemies with 3 life make 6; one blow leaves 5, whichever of them it strikes.
        Assert.Equal(5, a.life + b.life);
    }

    /// <summary>
    /// Starting life is maxLife plus half the record, rounded down: 1 + 7 / 2 = 4. Weapon 0 takes 1
    /// life a blow, so that enemy needs 4 blows.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 1, 2)] // 2 + 5 / 2 = 4 life; weapon 1 takes 2 a blow
    [InlineData(5, 2, 3, 1)] // weapon 3 takes 4
    [InlineData(0, 3, 0, 3)]
    [InlineData(7, 1, 0, 4)]
    public void Life_grows_with_the_record_and_blows_with_the_weapon(int record, int maxLife, int weapon, int blowsToKill)
    {
        using var f = new EnemyFixture(Arena);
        f.Record.recordCounter = record;
        f.Record.weapon = weapon;
        var e = Standing(f, maxLife);
        Assert.Equal(maxLife + record / 2, e.life);
        // The blows before the last must leave it alive, so an enemy that dies too early fails as
        // well as one that dies too late.
        for (int i = 1; i < blowsToKill; i++)
        {
            e.hit();
            Assert.False(e.dead, $"dead after blow {i}");
        }
        e.hit();
        Assert.True(e.dead);
    }

    [Fact]
    public void A_blow_without_impulse_costs_one_life_and_stops_the_enemy_and_does_nothing_to_the_dead()
    {
        using var f = new EnemyFixture(Arena);
        // With weapon 3 a common blow would take 4, so a loss of one shows that this kind ignores
        // the weapon.
        f.Record.weapon = 3;
        var e = Standing(f);
        e.rb!.velocity = new Vector2(1.5f, 0);
        e.hitNoImpulse();
        Assert.Equal(2, e.life);
        Assert.Equal(0f, e.rb.velocity.X);
        e.kill();
        int life = e.life;
        e.hitNoImpulse();
        Assert.Equal(life, e.life);
    }

    [Fact]
    public void Without_a_death_animation_the_body_leaves_a_skull_facing_the_other_way_and_a_stain_on_the_back_wall()
    {
        using var f = new EnemyFixture(Arena);
        var e = Standing(f, life: 1);
        e.sr!.flipX = true;
        // Position, stain and skull are read before the blow, since dying moves the enemy to
        // AwayPosition and gives the stain another parent.
        var at = e.transform.position;
        var stain = e.stain!;
        var skull = e.skull!;

        e.hit();
        Assert.True(e.dead);
        Assert.Equal(1, f.Exit.kills);
        Assert.True(skull.activeSelf);
        Assert.False(skull.GetComponent<SpriteRenderer>()!.flipX);
        Assert.True(Vector3.Distance(skull.transform.position, at) < 0.05f);
        Assert.True(stain.activeSelf);
        Assert.Same(f.Back, stain.transform.parent);
        Assert.Equal(new Color(0.2f, 0.8f, 0.3f), stain.GetComponent<SpriteRenderer>()!.color);
        Assert.NotNull(stain.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(EnemieManager.AwayPosition, e.transform.position);
        Assert.True(e.gameObject.activeSelf);

        // The emptied enemy is switched off about 50 steps (1 s) after death: still active at 49,
        // inactive at 51.
        f.Step(49);
        Assert.True(e.gameObject.activeSelf);
        f.Step(2);
        Assert.False(e.gameObject.activeSelf);
        // The skull falls to the floor and rests there.
        f.Step(60);
        Assert.True(skull.activeSelf);
        // The floor is the bottom row of the map, so its surface lies one cell up.
        Assert.InRange(skull.transform.position.Y, EnemyFixture.Cell - 0.05f, EnemyFixture.Cell + 0.1f);
    }

    /// <summary>
    /// The loop shows splash4 and the death ends on splash2, so the sprite alone tells whether the
    /// corpse kept its last death frame or went back to the loop.
    /// </summary>
    static Enemie Dying()
    {
        var def = EnemyFixture.Definition(Kind.Walker);
        def.anims = [new Animation { fps = 4, sprites = ["Sprites/Effects/BloodSplash:splash4"] }];
        def.DieAnim = new Animation { fps = 10, sprites = ["Sprites/Effects/BloodSplash:splash0", "Sprites/Effects/BloodSplash:splash1", "Sprites/Effects/BloodSplash:splash2"] };
        return def;
    }

    [Fact]
    public void With_a_death_animation_the_corpse_stays_shows_the_last_frame_and_moves_to_layer_11()
    {
        using var f = new EnemyFixture(Arena);
        var e = f.Place(Dying(), f.Spot());
        f.Step(10);
        Assert.Null(e.skull);
        Assert.NotNull(e.GetComponent<Walker>());

        e.kill();
        Assert.Equal(1, f.Exit.kills);
        // The layer changes only when the death animation is over, so right after the kill it is
        // still the living one.
        Assert.Equal(Layers.LiveEnemy, e.gameObject.layer);
        f.Step();
        Assert.Null(e.GetComponent<Walker>()); // the behaviours are gone
        // The death animation takes 0.3 s (3 frames at 10 fps); 30 steps are 0.6 s, enough for it
        // to end and for the last frame to have to hold.
        f.Step(30);
        Assert.True(e.gameObject.activeInHierarchy);
        Assert.Equal(Layers.DeadEnemy, e.gameObject.layer);
        Assert.Equal("splash2", e.sr!.sprite!.name);
        Assert.False(e.animator!.animate);
        Assert.True(e.stain!.activeSelf);
        // It lies on the floor and the hero walks through it.
        Assert.True(f.Engine.Physics is Physics2D p && p.GetIgnoreLayerCollision(Layers.DeadEnemy, Layers.Hero));
        Assert.InRange(e.transform.position.Y, EnemyFixture.Cell + 0.3f, EnemyFixture.Cell + 0.4f);
    }

    [Fact]
    public void About_one_kill_in_three_drops_one_gem_and_the_exit_counts_every_kill_and_gem()
    {
        using var f = new EnemyFixture(Arena);
        // One copy serves all 90 enemies. The loop runs no steps of its own, so the gems can be
        // counted before and after each kill.
        var copy = f.PoolCopy();
        const int kills = 90;
        for (int i = 0; i < kills; i++)
        {
            var e = f.Place(EnemyFixture.Definition(), f.Spot(), copy);
            int before = f.Engine.Objects.Count(o => o.name == "Gem(Clone)");
            e.kill();
            int dropped = f.Engine.Objects.Count(o => o.name == "Gem(Clone)") - before;
            Assert.InRange(dropped, 0, 1);
        }
        // Counts only active gems with the right tag, so one dropped unusable would make the
        // exit's total disagree.
        int gems = f.Engine.Objects.Count(o => o.name == "Gem(Clone)" && o.activeSelf && o.tag == "Gem");
        Assert.Equal(kills, f.Exit.kills);
        Assert.Equal(gems, f.Exit.totalGems);
        // A third of 90 is 30; the band of 15 either way leaves room for chance.
        Assert.InRange(gems, 15, 45);
    }

    [Fact]
    public void The_blood_splash_plays_once_and_then_leaves_the_enemy()
    {
        using var f = new EnemyFixture(Arena);
        var e = Standing(f);
        e.hitNoImpulse();
        // One step brings the splash up; 30 more (0.6 s) outlast it, and the sprite must then be
        // empty rather than stay on the last frame.
        f.Step();
        Assert.Equal(EnemieManager.BloodState, e.bloodAnim!.state);
        Assert.NotNull(e.bloodSp!.sprite);
        Assert.Equal(new Color(0.2f, 0.8f, 0.3f), e.bloodSp.color);
        f.Step(30);
        Assert.Null(e.bloodSp.sprite);
    }

    [Fact]
    public void A_corpse_knocked_back_by_its_last_blow_comes_to_rest_within_a_cell_or_two()
    {
        using var f = new EnemyFixture(Arena);
        var e = f.Place(Dying(), f.Spot());
        f.Step(10);
        float x = e.transform.position.X;
        // Life is set by hand so that the next blow, which also pushes, is the one that kills.
        e.life = 1;
        e.hit();
        Assert.True(e.dead);
        f.Step(100);
        // The lower bound proves the corpse was pushed away from the hero, the upper one that it
        // did not keep sliding through the 2 s.
        Assert.InRange(e.transform.position.X - x, 0.05f, 1.5f);
        Assert.Equal(0f, e.rb!.velocity.X, 2);
    }
}
