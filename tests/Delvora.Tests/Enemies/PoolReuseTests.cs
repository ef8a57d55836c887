/*
 * Puts one enemy object through two lives and checks that the second shows no trace of the first.
 * PoolCopy makes the object, Place fills its holder and starts it, kill ends the life, and a
 * second Place on the same copy begins the next. Some resets are checked straight after Place and
 * others only after a step, and that order is part of what is tested. The last two tests cover
 * placing itself: that it uses no random numbers and that it copes with an unknown behaviour.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Color = Delvora.Platform.Color;
using Kind = Delvora.Game.Enemies.Enemie.component;

namespace Delvora.Tests.Enemies;

/// <summary>A pooled enemy handed a new definition starts a fresh life, whatever the last one left.</summary>
public class PoolReuseTests
{
    /// <summary>
    /// Spot(0) is the cell in column 6, nearer the hero, and Spot(1) the one in column 10.
    /// </summary>
    static readonly string[] Arena =
    [
        "#..............#",
        "#...H.E...E....#",
        "################",
    ];

    [Fact]
    public void A_reused_copy_forgets_its_last_life()
    {
        using var f = new EnemyFixture(Arena);
        var copy = f.PoolCopy();
        var walker = EnemyFixture.Definition(Kind.Walker);
        walker.maxLife = 5;
        // The glow is set only in the first life, so the light found switched off later shows that
        // the second definition was applied.
        walker.hasGlow = true;
        walker.glowColor = new Color(1, 0.5f, 0.2f, 0.6f);
        var e = f.Place(walker, f.Spot(1), copy);
        f.Step(20);
        var firstStain = e.stain;
        // What a life may leave behind: a child added at run time, a turned body, a pending strike, a corpse.
        f.Engine.CreateObject("Ball", copy.transform);
        copy.transform.localEulerZ = 40;
        e.rb!.bodyType = RigidbodyType2D.Kinematic;
        e.rb.gravityScale = 0;
        e.hitCicle = true;
        e.hit();
        e.kill();
        // The 1.2 seconds let the death run its course; the copy must have switched itself off
        // before it is placed again.
        f.Step(60);
        Assert.False(copy.activeSelf);

        // Differs from the walker in behaviour, life and glow, so a value left over from the first
        // life would show.
        var bat = EnemyFixture.Definition(Kind.FlyChaser);
        bat.maxLife = 2;
        e = f.Place(bat, f.Spot(0), copy);
        Assert.False(e.dead);
        Assert.False(e.hitCicle);
        Assert.False(e.hasHit);
        Assert.Equal(2, e.life);
        Assert.Equal(Color.white, e.enemSp!.color);
        Assert.Equal(Layers.LiveEnemy, copy.layer);
        Assert.Equal(0f, copy.transform.localEulerZ, 3);
        Assert.Equal(RigidbodyType2D.Dynamic, e.rb!.bodyType);
        // Placing resets the scale to 3, undoing the 0 set above. The flier's own 0 is seen only
        // after the step below, so moving this check past the step would break it.
        Assert.Equal(3f, e.rb.gravityScale);
        Assert.True(e.rb.useAutoMass);
        Assert.False(e.lightSr!.gameObject.activeSelf);
        Assert.NotSame(firstStain, e.stain);
        Assert.False(e.stain!.activeSelf);
        Assert.NotNull(e.skull);

        // Child and component counts are read after a step, once the flier has done its own
        // set-up.
        f.Step();
        // The template's own children stay (the hurt mark among them); the last life's additions are gone.
        Assert.Equal(EnemieManager.FirstAddedChild, copy.transform.childCount);
        Assert.NotNull(copy.GetComponentInChildren<HurtMark>());
        Assert.Null(e.GetComponent<Walker>());
        Assert.Single(copy.GetComponents<FlyChaser>());
        Assert.Equal(0f, e.rb.gravityScale); // the flier's own set-up
    }

    [Fact]
    public void A_corpse_reused_from_the_pool_walks_again_on_layer_10()
    {
        using var f = new EnemyFixture(Arena);
        var copy = f.PoolCopy();
        var def = EnemyFixture.Definition(Kind.Walker);
        def.anims = [new Animation { fps = 4, sprites = ["Sprites/Effects/BloodSplash:splash3", "Sprites/Effects/BloodSplash:splash4"] }];
        // One frame at 20 fps lasts 0.05 s, so the 20 steps (0.4 s) after the kill outlast the
        // death animation.
        def.DieAnim = new Animation { fps = 20, sprites = ["Sprites/Effects/BloodSplash:splash0"] };
        var e = f.Place(def, f.Spot(1), copy);
        f.Step(10);
        e.kill();
        f.Step(20);
        Assert.Equal(Layers.DeadEnemy, copy.layer);

        e = f.Place(def, f.Spot(1), copy);
        Assert.Equal(Layers.LiveEnemy, copy.layer);
        // Both flags must be back to running, or the new life would keep the corpse's stopped
        // picture.
        Assert.True(e.animator!.animate);
        Assert.False(e.animator.wait);
        var start = copy.transform.position;
        f.Step(60);
        Assert.NotNull(e.GetComponent<Walker>());
        Assert.True(Vector3.Distance(start, copy.transform.position) > 0.3f, "the reused walker did not walk");
    }

    [Fact]
    public void Placing_enemies_draws_nothing_from_the_shared_generator()
    {
        using var f = new EnemyFixture(Arena);
        var def = EnemyFixture.Definition(Kind.Walker, Kind.Jump, Kind.FlyChaser);
        // Read after the fixture is built, so only the placings count. No copy is passed, so each
        // Place also makes a new one.
        long before = f.Engine.Random.Draws;
        for (int i = 0; i < 5; i++)
            f.Place(def, f.Spot(i % 2));
        Assert.Equal(before, f.Engine.Random.Draws);
    }

    [Fact]
    public void A_definition_naming_a_behaviour_without_a_component_still_makes_a_live_enemy()
    {
        using var f = new EnemyFixture(Arena);
        // 99 matches no behaviour component. It must be skipped without stopping the Walker listed
        // beside it, which leaves 6 + 1 = 7 components.
        var def = EnemyFixture.Definition(Kind.Walker, (Kind)99);
        var e = f.Place(def, f.Spot());
        f.Step(10);
        Assert.NotNull(e.GetComponent<Walker>());
        Assert.Equal(EnemyTemplateCount + 1, e.gameObject.Components.Count);
    }

    /// <summary>
    /// The number of components on the generic enemy before a behaviour is added; it must follow
    /// any change to that template.
    /// </summary>
    const int EnemyTemplateCount = 6;
}
