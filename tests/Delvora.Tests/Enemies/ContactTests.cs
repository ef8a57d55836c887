/*
 * Brings the hero into contact with an enemy, from the side or from above, and checks who loses
 * life and when. A side touch sets hitCicle and starts a delay of about 12 steps, and the tests
 * act inside that delay (a strike, a kill) or wait past it. WalkInto and DropOnto produce the two
 * kinds of contact, and Standing supplies an enemy with 3 life and no behaviour, so that the hero
 * does the moving. Each test reads the hero's life before the contact and compares afterwards.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Kind = Delvora.Game.Enemies.Enemie.component;

namespace Delvora.Tests.Enemies;

/// <summary>Touching an enemy: the delayed contact damage, the strike that cancels it, stomps.</summary>
public class ContactTests
{
    static readonly string[] Arena =
    [
        "#............#",
        "#...H.E......#",
        "##############",
    ];

    static EnemieManager Standing(EnemyFixture f, bool dontStepOnIt = false)
    {
        var def = EnemyFixture.Definition();
        def.maxLife = 3;
        def.dontStepOnIt = dontStepOnIt;
        var e = f.Place(def, f.Spot());
        // The enemy settles on the floor before the hero moves, so that its own fall does not
        // disturb the contact.
        f.Step(20);
        return e;
    }

    /// <summary>Walks the hero right into the enemy; returns the step on which they touched.</summary>
    static int WalkInto(EnemyFixture f, EnemieManager e)
    {
        f.Hero.PressButtonRight();
        int step = 0;
        Assert.True(f.RunUntil(() => { step++; return e.hitCicle; }, 200), "the hero never touched the enemy");
        // Letting go at the touch keeps the hero from walking on while the test waits.
        f.Hero.UnPressButtonRight();
        return step;
    }

    [Fact]
    public void Touching_an_enemy_costs_the_hero_one_life_after_a_quarter_of_a_second()
    {
        using var f = new EnemyFixture(Arena);
        var e = Standing(f);
        int life = f.Hero.life;
        WalkInto(f, e);
        int steps = 0;
        // The cap of 40 ends the loop if the blow never comes, and the checks below then fail.
        while (f.Hero.life == life && steps < 40)
        {
            f.Step();
            steps++;
        }
        Assert.Equal(life - 1, f.Hero.life);
        // 12 checks 0.02 s apart: the blow lands on the 12th step after the touch.
        Assert.InRange(steps, 11, 13);
    }

    [Fact]
    public void Striking_the_enemy_within_the_delay_spares_the_hero()
    {
        using var f = new EnemyFixture(Arena);
        f.Blade(reach: 0.8f);
        var e = Standing(f);
        int life = f.Hero.life;
        WalkInto(f, e);
        // 5 steps are well inside the delay of 12; the 20 after the strike carry on past the
        // moment the damage would have landed.
        f.Step(5);
        f.Combat.PressButtonAtack();
        f.Step(20);
        Assert.True(e.life < 3, "the blow did not land");
        Assert.Equal(life, f.Hero.life);
    }

    [Fact]
    public void While_the_hero_blinks_after_a_hit_touching_costs_him_nothing_more()
    {
        using var f = new EnemyFixture(Arena);
        var e = Standing(f);
        // The hit comes first and the life is read after it, so only what the touch costs is
        // measured.
        f.Hero.hit();
        int life = f.Hero.life;
        WalkInto(f, e);
        f.Step(30);
        Assert.True(f.Hero.hitColorTime > 0, "the blink is over too soon for this test");
        Assert.Equal(life, f.Hero.life);
        // Pressing on into it after the blink: the next routine hurts.
        f.Hero.PressButtonRight();
        Assert.True(f.RunUntil(() => f.Hero.life < life, 120), "no blow after the blink");
    }

    [Fact]
    public void A_dead_enemy_does_not_hurt()
    {
        using var f = new EnemyFixture(Arena);
        var e = Standing(f);
        int life = f.Hero.life;
        WalkInto(f, e);
        // Killed after the touch but before the delay is over: the pending damage has to be
        // dropped, not merely kept from starting.
        e.kill();
        f.Step(30);
        Assert.Equal(life, f.Hero.life);
    }

    /// <summary>
    /// Sets the hero 1.4 units straight above the enemy with no speed left over, so he falls on it
    /// by gravity alone.
    /// </summary>
    static void DropOnto(EnemyFixture f, EnemieManager e)
    {
        f.Hero.transform.position = e.transform.position + new Vector3(0, 1.4f, 0);
        f.Hero.rb.velocity = Vector2.Zero;
    }

    [Fact]
    public void A_stomp_costs_the_enemy_exactly_one_life_and_bounces_the_hero()
    {
        using var f = new EnemyFixture(Arena);
        // Weapon 3 takes 4 life a blow, so a stomp that used the weapon's strength would kill; 3
        // going down to 2 shows it does not.
        f.Record.weapon = 3;
        var e = Standing(f);
        int life = f.Hero.life;
        DropOnto(f, e);
        float bounce = float.MinValue;
        // Stops on the step the stomp lands, so that the bounce is read over the 3 steps right
        // after it.
        for (int i = 0; i < 40 && e.life == 3; i++)
            f.Step();
        Assert.Equal(2, e.life);
        for (int i = 0; i < 3; i++)
        {
            f.Step();
            bounce = MathF.Max(bounce, f.Hero.rb.velocity.Y);
        }
        Assert.True(bounce > 1, $"the hero was not bounced ({bounce})");
        f.Step(30);
        Assert.Equal(life, f.Hero.life);
    }

    [Fact]
    public void An_enemy_that_cannot_be_stomped_hurts_the_hero_who_lands_on_it()
    {
        using var f = new EnemyFixture(Arena);
        var e = Standing(f, dontStepOnIt: true);
        int life = f.Hero.life;
        DropOnto(f, e);
        f.Step(60);
        Assert.Equal(3, e.life);
        // One life exactly: staying in contact for the rest of the 60 steps must not cost a
        // second.
        Assert.Equal(life - 1, f.Hero.life);
    }
}
