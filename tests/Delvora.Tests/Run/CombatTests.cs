/*
 * Checks the hero's combat in a RunFixture, mostly at RunFixture.Away so that the level does not
 * interfere. Time moves in steps of 0.02 s, so a tenth of a second is five steps, and many checks
 * sit just before and just after a limit. Attacks go either through the run's vertVar, which keeps
 * the cooldown, or straight to the hero, which does not. The weapon and potions come from the
 * fixture's record, and damage shows in both the hero's life and the spawn's.
 */
using System.Numerics;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Color = Delvora.Platform.Color;

namespace Delvora.Tests.Run;

/// <summary>An enemy for the star power: it counts how often it was killed.</summary>
sealed class Dummy : Component, IKillableEnemie
{
    /// <summary>
    /// A count and not a flag, because this enemy stays in place when killed and may be killed
    /// again on later steps.
    /// </summary>
    public int kills;
    public void kill() => kills++;
}

sealed class DummyTutorialDoor : Component, ITutorialGameOver
{
    public int calls;
    public void GameOver() => calls++;
}

/// <summary>The hero's combat: attacks, projectiles, damage with its blink, the ball parry, the star power.</summary>
public class CombatTests
{
    /// <summary>
    /// The star power finds its victims through the placer's enemieTransform list, so an enemy made
    /// without a placer is unknown to it.
    /// </summary>
    static Dummy Enemy(RunFixture f, Vector3 at, makeAllTerrainShit? placer = null)
    {
        var go = f.Engine.CreateObject("Enemy");
        go.transform.position = at;
        var d = go.AddComponent<Dummy>();
        placer?.enemieTransform.Add(go.transform);
        return d;
    }

    // ----- damage

    [Theory]
    [InlineData("blink")]
    [InlineData("star")]
    public void Hits_during_the_blink_or_the_star_power_are_ignored_entirely(string guard)
    {
        using var f = new RunFixture().Start();
        if (guard == "blink")
        {
            f.Hero.hit();
            // Ten steps in, the blink of 50 steps is still running.
            f.Host.Step(10);
        }
        else
            f.Hero.StartCoroutine(f.Hero.killAllNear());
        // Read after the guard has begun, since the first hit itself changes life, shake and blink
        // time.
        int life = f.Hero.life, managerLife = f.Spawn.life, shake = f.Run.vertVar.shakeTime;
        float blink = f.Hero.hitColorTime;

        f.Hero.hit();
        f.Hero.hit(2);

        Assert.Equal(life, f.Hero.life);
        Assert.Equal(managerLife, f.Spawn.life);
        Assert.Equal(shake, f.Run.vertVar.shakeTime);
        Assert.Equal(blink, f.Hero.hitColorTime);
    }

    [Fact]
    public void A_hit_costs_a_life_blinks_red_five_times_for_50_steps_and_the_first_hit_after_is_taken()
    {
        using var f = new RunFixture().Start();
        var body = f.Hero.spriteRenderer!;
        f.Hero.hit();
        Assert.Equal(2, f.Hero.life);
        Assert.Equal(2, f.Spawn.life);
        Assert.Equal("2", f.Spawn.lifeText?.text ?? "2");
        Assert.Equal(15, f.Run.vertVar.shakeTime);

        int reds = 0;
        var last = body.color;
        // Covers steps 1 to 49, with a refused hit after each one. The fiftieth step is taken
        // below, after which a hit counts again.
        for (int step = 1; step < 50; step++)
        {
            f.Host.Step();
            // Counts only changes into red, so a red that lasts several steps is one blink.
            if (body.color != last && body.color == Color.red)
                reds++;
            last = body.color;
            f.Hero.hit();
            Assert.Equal(2, f.Hero.life);
        }
        f.Host.Step();
        Assert.Equal(5, reds);
        Assert.Equal(0, f.Hero.hitColorTime);
        Assert.Equal(Color.white, body.color);
        Assert.Equal(0, f.Run.vertVar.shakeTime);
        f.Hero.hit();
        Assert.Equal(1, f.Hero.life);
    }

    [Fact]
    public void Touching_a_hazard_hurts_once_on_contact()
    {
        using var f = new RunFixture().Start();
        var spikes = f.Engine.CreateObject("Spikes");
        spikes.tag = "EnemiesNotKillable";
        spikes.transform.position = RunFixture.Away;
        spikes.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        // Three steps in contact cost one of the three lives.
        f.Put(RunFixture.Away + new Vector3(0, 0.2f, 0), steps: 3);
        Assert.Equal(2, f.Hero.life);
    }

    [Fact]
    public void Losing_the_last_life_in_the_level_calls_its_game_over_and_elsewhere_the_tutorials()
    {
        using var f = new RunFixture().Start();
        f.Hero.life = 1;
        f.Hero.hit();
        Assert.True(f.CardShown);
        Assert.False(f.Hero.gameObject.activeSelf);

        using var t = new RunFixture().Start("Tutorial");
        // The tutorial has no game-over card. Its exit carries this component, which must be
        // called in the card's place.
        var door = t.Exit.gameObject.AddComponent<DummyTutorialDoor>();
        t.Hero.life = 1;
        t.Hero.hit();
        Assert.Equal(1, door.calls);
        Assert.False(t.CardShown);
    }

    // ----- the attack

    [Fact]
    public void A_second_press_within_the_cooldown_does_nothing_and_the_attack_ends_after_a_tenth_or_on_release()
    {
        using var f = new RunFixture().Start();
        var vv = f.Run.vertVar;
        var anim = f.Hero.weapAnim!;
        vv.PressButtonAtack();
        Assert.True(vv.ButtonAtackDown);
        Assert.Equal(1, anim.plays);
        // Four steps are 0.08 s, so the attack is still on; two more pass the tenth of a second
        // and end it.
        f.Host.Step(4);
        Assert.True(vv.ButtonAtackDown);
        f.Host.Step(2);
        Assert.False(vv.ButtonAtackDown);

        // Only 0.12 s after the first press, so the cooldown swallows this one and the play count
        // stays at 1.
        vv.PressButtonAtack();
        Assert.Equal(1, anim.plays);
        Assert.False(vv.ButtonAtackDown);

        // Sixteen steps since the first press make 0.32 s, past the cooldown.
        f.Host.Step(10);
        vv.PressButtonAtack();
        Assert.Equal(2, anim.plays);
        vv.UnPressButtonAtack();
        Assert.False(vv.ButtonAtackDown);
    }

    [Theory]
    [InlineData(0, 0.30f)]
    [InlineData(3, 0.33f)]
    public void Higher_weapon_numbers_attack_a_little_slower(int weapon, float cooldown)
    {
        // Each weapon number adds 0.01 s to the 0.30 s cooldown, so weapon 3 waits 0.33 s. It is
        // checked 0.03 s before the end and again 0.02 s after it.
        using var f = new RunFixture();
        f.Record.weapon = weapon;
        f.Start();
        var vv = f.Run.vertVar;
        vv.PressButtonAtack();
        f.Host.RunSeconds(cooldown - 0.03f);
        Assert.True(vv.atacked);
        f.Host.RunSeconds(0.05f);
        Assert.False(vv.atacked);
    }

    [Theory]
    [InlineData(0, false, "globalAtack0|globalAtack1")]
    [InlineData(2, true, "globalAtack0")]
    [InlineData(4, true, "globalAtack2")]
    public void Blades_swing_one_of_two_ways_and_shooters_play_their_firing_state(int weapon, bool shoots, string states)
    {
        using var f = new RunFixture();
        f.Record.weapon = weapon;
        f.Start();
        Assert.Equal(shoots, f.Hero.isBulet());
        var seen = new HashSet<string>();
        // The swing is chosen at random, so thirty tries make it very unlikely that one of the two
        // is missed. Calling the hero directly avoids the cooldown, and no steps are needed
        // between tries.
        for (int i = 0; i < 30; i++)
        {
            f.Hero.PressButtonAtack();
            seen.Add(f.Hero.weapAnim!.state);
        }
        Assert.Equal(states.Split('|').ToHashSet(), seen);
    }

    // ----- projectiles

    [Fact]
    public void A_projectile_flies_straight_ahead_three_tenths_a_step_and_is_gone_after_0_6_seconds()
    {
        using var f = new RunFixture();
        f.Record.weapon = 4;
        f.Start();
        f.Put(RunFixture.Away, 1);
        f.Hero.PressButtonAtack();
        var shot = f.Hero.bulets![0];
        Assert.True(shot.activeSelf);
        Assert.Equal("Projectile", shot.tag);
        Assert.Equal(15, shot.layer);
        var from = shot.transform.position;
        // The shot leaves 0.3 below the hero's position and keeps that height.
        Assert.Equal(RunFixture.Away.Y - 0.3f, from.Y, 4);
        f.Host.Step(10);
        Assert.Equal(from.X + 3f, shot.transform.position.X, 3);
        Assert.Equal(from.Y, shot.transform.position.Y, 4);
        // 28 steps are 0.56 s and the shot still flies; two more reach 0.6 s and it is switched
        // off.
        f.Host.Step(18);
        Assert.True(shot.activeSelf);
        f.Host.Step(2);
        Assert.False(shot.activeSelf);
    }

    [Fact]
    public void Five_shots_fill_the_pool_a_sixth_reuses_the_oldest_and_a_new_weapon_gets_a_new_pool()
    {
        using var f = new RunFixture();
        f.Record.weapon = 4;
        f.Start();
        f.Put(RunFixture.Away, 1);
        var shots = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            f.Hero.PressButtonAtack();
            // The sixth shot has i = 5 and so looks at slot 0 again, which leaves the counter at 1
            // for the next shot.
            shots.Add(f.Hero.bulets![i % 5]);
        }
        Assert.Equal(5, shots.Distinct().Count());
        Assert.Same(shots[0], shots[5]);
        Assert.Equal(1, f.Hero.buletCounter);

        var pool = f.Hero.bulets;
        // Changed in the middle of a run: the pool is rebuilt at the next shot, once the weapon
        // differs from the saved one.
        f.Record.weapon = 2;
        f.Hero.PressButtonAtack();
        Assert.NotSame(pool, f.Hero.bulets);
        Assert.Equal(2, f.Hero.buletSavedWeapon);
        Assert.StartsWith("2", f.Hero.bulets![0].name);
    }

    [Theory]
    [InlineData("TileMap", true)]
    [InlineData("EnemiesKilleble", true)]
    [InlineData("Water", false)]
    [InlineData("web", false)]
    public void A_projectile_bursts_on_walls_and_enemies_and_passes_liquids_and_webs(string tag, bool stops)
    {
        using var f = new RunFixture();
        f.Record.weapon = 4;
        f.Start();
        f.Put(RunFixture.Away, 1);
        var wall = f.Engine.CreateObject("Thing");
        wall.tag = tag;
        // Lowered by 0.3 to stand in the line of the shot.
        wall.transform.position = RunFixture.Away + new Vector3(2, -0.3f, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 2);
        f.Hero.PressButtonAtack();
        var shot = f.Hero.bulets![0];
        var anim = shot.GetComponent<SpriteStateAnimator>()!;
        // Twelve steps carry a free shot 3.6 units, well past the thing 2 units ahead, and leave a
        // stopped one time to burst and switch off.
        f.Host.Step(12);
        Assert.Equal(stops, !shot.activeSelf);
        Assert.Equal(stops, anim.state == ProjectileScript.ExplodeState);
    }

    // ----- the ball

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(8, true)]
    public void A_ball_is_parried_by_an_attack_on_within_a_tenth_of_contact_otherwise_it_hits_later(int attackAtStep, bool hurts)
    {
        // The ball meets the hero on step 0 and an attack may still answer it for five steps, so
        // index 4 parries it, 8 comes too late and -1 never attacks.
        using var f = new RunFixture().Start();
        f.Put(RunFixture.Away, 1);
        var ball = f.Engine.CreateObject("Ball");
        ball.tag = "ball";
        ball.transform.position = RunFixture.Away;
        ball.AddComponent<CircleCollider2D>().isTrigger = true;
        int life = f.Hero.life;
        for (int step = 0; step < 12; step++)
        {
            // Sets the flag itself, which keeps the cooldown out of the timing.
            if (step == attackAtStep)
                f.Run.vertVar.ButtonAtackDown = true;
            f.Host.Step();
            // The ball goes on contact in every case; whether it hurts is settled later.
            if (step == 0)
                Assert.False(ball.activeSelf);
        }
        Assert.Equal(hurts ? life - 1 : life, f.Hero.life);
    }

    // ----- star power

    [Fact]
    public void The_star_power_kills_enemies_nearer_than_two_placed_before_it_began_for_fifteen_seconds()
    {
        using var f = new RunFixture().Start();
        f.Put(RunFixture.Away, 1);
        var placer = f.Engine.CreateObject("Placer").AddComponent<makeAllTerrainShit>();
        f.Hero.enemiePlacer = placer;
        var near = Enemy(f, RunFixture.Away + new Vector3(1.9f, 0, 0), placer);
        // Exactly 2 units away is already out of reach, while 1.9 is within it.
        var edge = Enemy(f, RunFixture.Away + new Vector3(2f, 0, 0), placer);
        f.Record.potions = 1;
        f.Hero.StartCoroutine(f.Hero.killAllNear());
        // Stands on the hero but joins the list after the power began, so it is spared: the
        // victims are fixed at the start.
        var late = Enemy(f, RunFixture.Away, placer);
        Assert.True(f.Hero.hasStar);
        Assert.True(f.Run.star.gameObject.activeSelf);
        Assert.True(f.Hero.potionCircle!.activeSelf);

        f.Host.RunSeconds(14.8f);
        Assert.True(f.Hero.hasStar);
        Assert.True(near.kills > 0);
        Assert.Equal(0, edge.kills);
        Assert.Equal(0, late.kills);
        // Brings the total to 15.1 s, just past the fifteen.
        f.Host.RunSeconds(0.3f);
        Assert.False(f.Hero.hasStar);
        Assert.False(f.Run.star.gameObject.activeSelf);
        Assert.False(f.Hero.potionCircle.activeSelf);
        // The potion put in the record above lets the button return once the power is over.
        Assert.True(f.Run.potionButton.gameObject.activeSelf);
    }
}
