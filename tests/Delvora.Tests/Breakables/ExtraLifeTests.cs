/*
 * Places a trigger box with extraScript in a generated cave and checks who can take it. Life
 * builds the object at a given point; stepping the host lets physics report the contact, after
 * which the tests compare the hero's life with its value before.
 */
using System.Numerics;
using Delvora.Game.Level;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Breakables;

/// <summary>The extra-life object in a cave: the hero's pickup reach takes it, nothing else does.</summary>
public class ExtraLifeTests
{
    static GameObject Life(BreakableCave cave, Vector3 at)
    {
        var go = cave.Engine.CreateObject("Life");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.4f, 0.4f);
        go.AddComponent<extraScript>();
        return go;
    }

    [Fact]
    public void Touching_it_gives_the_hero_and_the_life_display_one_life_and_it_is_gone()
    {
        using var cave = new BreakableCave(8);
        var spawn = cave.Engine.FindObjectOfType<SpawnManager>()!;
        int lives = cave.Hero.life;
        var life = Life(cave, cave.Hero.transform.position);
        cave.Host.Step(3);

        Assert.True(life.IsDestroyed);
        Assert.Equal(lives + 1, cave.Hero.life);
        // The spawn manager holds its own life number beside the hero's, and both must rise
        // together with the text.
        Assert.Equal(lives + 1, spawn.life);
        Assert.Equal((lives + 1).ToString(), spawn.lifeText!.text);
        // More steps on the same spot show that the contact pays out only once.
        cave.Host.Step(10);
        Assert.Equal(lives + 1, cave.Hero.life);
    }

    [Fact]
    public void The_blade_reaching_it_takes_nothing()
    {
        using var cave = new BreakableCave(8);
        int lives = cave.Hero.life;
        // In front of him, within the blade's reach but outside his pickup reach.
        var life = Life(cave, cave.Hero.transform.position + new Vector3(cave.Hero.direction * 0.7f, -0.2f, 0));
        // The swing runs the full press and release, so the blade has its chance to touch the
        // object before the check.
        cave.Swing();
        cave.Host.Step(5);
        Assert.False(life.IsDestroyed);
        Assert.Equal(lives, cave.Hero.life);
    }
}
