using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Scenes;

namespace Delvora.Tests.Menus;

/// <summary>
/// The tutorial played through with the hero's own buttons and real physics, as a player would:
/// it must be possible to finish, and the hints must come in the order the cave teaches.
/// </summary>
public class TutorialPlayTests
{
    /// <summary>Holds the buttons a simple player would: right, jumps at the step and the gap, wall jumps in the shaft, pick at the things.</summary>
    sealed class Player(NewPlayerMovement hero, pickCollider pick, Delvora.Game.Enemies.EnemieManager? slime)
    {
        int jumpHeld, picking, pushing, swinging;
        public int swings;
        public int wallJumps;
        public bool tookCompass;
        int lastDirection = 1;

        void Steer(int d)
        {
            if (d == pushing)
                return;
            if (pushing == 1)
                hero.UnPressButtonRight();
            else if (pushing == -1)
                hero.UnPressButtonLeft();
            if (d == 1)
                hero.PressButtonRight();
            else if (d == -1)
                hero.PressButtonLeft();
            pushing = d;
        }

        public void Step()
        {
            var pos = hero.transform.position;
            float x = pos.X / TutorialCave.CellSize, y = (pos.Y - HeroBuilder.SoleDepth) / TutorialCave.CellSize;
            bool inShaft = x > 33 && x < 36.2 && y < 12.2;
            bool jump = (x > 11 && x < 12.5 && y < 3 && hero.onGround) || (x > 18.3 && x < 19.5 && hero.onGround)
                || (inShaft && hero.onGround && x > 35) || (inShaft && !hero.onGround && hero.onWall && hero.rb.velocity.Y < 3);
            if (jump && jumpHeld == 0)
            {
                hero.PressButtonJump();
                jumpHeld = 22;
            }
            if (jumpHeld > 0 && --jumpHeld == 0)
                hero.UnPressButtonJump();
            if (inShaft && hero.direction != lastDirection && !hero.onGround)
                wallJumps++;
            lastDirection = hero.direction;

            // The slime close ahead: swing at it (a press, released some frames later; the next
            // press after the weapon's cooldown).
            if (swinging > 0 && --swinging == 30)
                hero.vertVar!.UnPressButtonAtack();
            if (slime is { dead: false } && swinging == 0 && MathF.Abs(slime.transform.position.X - pos.X) < 0.9f)
            {
                hero.vertVar!.PressButtonAtack();
                swinging = 42;
                swings++;
            }

            // Wait for it there until it is beaten, as the hint asks.
            if (slime is { dead: false } && slime.transform.position.X - pos.X is > -0.2f and < 1.2f)
            {
                Steer(0);
                return;
            }

            // At the compass and the totem: stop and press pick.
            bool compassTaken = hero.sf!.getSavedItems()[pickCollider.ExitCompassSlot] == 1;
            tookCompass |= compassTaken;
            bool atThing = y > 11.9 && ((x > 38.9 && x < 39.6 && !compassTaken) || (x > 44.9 && x < 45.6 && !pick.hasKey));
            if (atThing && picking == 0)
            {
                Steer(0);
                pick.activateTotemPicker();
                picking = 10;
            }
            if (picking > 0)
            {
                picking--;
                return;
            }
            // Past the door on landing: back to it.
            Steer(inShaft && !hero.onGround ? hero.direction : x > 58.8 && y < 3 ? -1 : 1);
        }
    }

    [Fact]
    public void The_tutorial_can_be_played_through_and_teaches_in_order()
    {
        using var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.WriteRecord();
        f.Host.Load(SceneNames.Tutorial);
        f.Frames(20);
        var parts = TutorialScene.Last(f.Engine)!;
        var hints = f.Engine.FindObjectOfType<TutorialHints>()!;
        var player = new Player(parts.hero, parts.pick, parts.enemy);
        var seen = new List<string>();

        for (int frame = 0; frame < 90 * 40 && f.Scene == SceneNames.Tutorial; frame++)
        {
            player.Step();
            f.Frames(1);
            if (hints.current?.text is { } t && (seen.Count == 0 || seen[^1] != t))
                seen.Add(t);
        }

        Assert.Equal(SceneNames.MainMenu, f.Scene);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Tutorial));
        Assert.True(player.wallJumps >= 2, $"the shaft was climbed with {player.wallJumps} wall jumps");
        Assert.True(player.tookCompass);
        Assert.True(parts.enemy!.dead, $"the slime outlived {player.swings} swings");
        Assert.Equal(0, f.Store.getSavedItems().Sum()); // and the items were cleared on the way out
        // Run, jump, the gap, the walls, pick, the totem, then the door: each once, in this order.
        string[] expected =
        [
            "Hold <- or -> (or A, D) to run",
            TutorialHints.EnemyHint,
            "Press SPACE (or W) to jump up",
            "Jump the gap - hold jump to go higher",
            "Too high for one jump... see the walls?",
            "Jump at a wall, then jump again off it",
            "Touch the compass, press E (or K) to pick",
            "The TOTEM! Touch it and press E to take it",
        ];
        Assert.Equal(expected, seen.Where(expected.Contains).Distinct());
        Assert.Contains("Walk into the door to leave the cave", seen);
    }
}
