/*
 * Plays single situations of the tutorial: the door, the totem, the pot, the slime, the look
 * controls, skipping and dying. Tutorial loads the scene, Parts hands out its objects, and Put
 * moves the hero straight to a spot so that a test need not walk him there. Buttons are pressed
 * and released through the UI input with frames run in between, because the game sees input and
 * contacts as frames pass. Outcomes are read from the scene name, the preferences and the store.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

/// <summary>The real "Tutorial" scene with real physics, entered as the main menu sends a first-time player there.</summary>
public class TutorialTests
{
    /// <summary>
    /// The save is written before the load, so a test's changes to it, such as a single life, are
    /// there when the scene is built. The caller disposes the fixture.
    /// </summary>
    static MenuFixture Tutorial(Action<Delvora.Game.Progress.SaveFile.SaveManager>? record = null)
    {
        var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.WriteRecord(record);
        f.Host.Load(SceneNames.Tutorial);
        f.Frames(3);
        return f;
    }

    /// <summary>
    /// Gives the parts of the tutorial built last. After a restart it returns new ones, so a test
    /// that compares before and after must keep the first result.
    /// </summary>
    static TutorialScene.Parts Parts(MenuFixture f) => TutorialScene.Last(f.Engine)!;

    /// <summary>
    /// The frames after the move let physics and triggers notice the hero at his new place; an
    /// assertion straight after setting the position would see the old contacts.
    /// </summary>
    static void Put(MenuFixture f, GameObject hero, Vector3 at)
    {
        hero.transform.position = at;
        f.Frames(3);
    }

    static Vector3 DoorSpot(MenuFixture f) => Parts(f).door.transform.position;

    [Fact]
    public void The_tutorial_announces_itself_and_shows_no_totem_yet()
    {
        using var f = Tutorial();
        var notice = f.Engine.FindObjectOfType<MessageManager>()!;
        Assert.Equal("Tutorial Level", notice.text!.text);
        Assert.Equal("0", Parts(f).door.totText!.text);
        Assert.Equal(SceneNames.Tutorial, f.Scene);
    }

    /// <summary>
    /// The announcement and the door's notice use the same MessageManager text, so the test waits
    /// for the first to end. The four seconds at the end outlast the door and its fade, so a door
    /// that had opened would have changed the scene by then.
    /// </summary>
    [Fact]
    public void The_door_without_the_totem_only_says_so()
    {
        using var f = Tutorial();
        var p = Parts(f);
        f.Host.RunSeconds(3f); // the announcement is over
        Put(f, p.hero.gameObject, DoorSpot(f));

        Assert.Equal(TutorialDoor.NoTotemNotice, f.Engine.FindObjectOfType<MessageManager>()!.text!.text);
        Assert.False(p.door.opening);
        Assert.True(p.hero.enabled);
        f.Host.RunSeconds(4f);
        Assert.Equal(SceneNames.Tutorial, f.Scene);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Tutorial));
    }

    [Fact]
    public void The_totem_is_taken_with_the_pick_button_and_then_the_door_opens_to_the_menu_with_the_tutorial_done()
    {
        using var f = Tutorial(r => r.currentLevel = 777);
        var p = Parts(f);
        Put(f, p.hero.gameObject, p.totem.transform.position);
        Assert.True(p.pickButton.gameObject.activeSelf);
        Assert.False(p.exit.hasKey);

        // Pick is held for two frames and then released, so that the press lasts long enough for a
        // frame to see it.
        var input = UiEventSystem.For(f.Engine).Input;
        input.PressControl(Controls.pick);
        f.Frames(2);
        input.ReleaseControl(Controls.pick);
        f.Frames(3);
        Assert.True(p.exit.hasKey);
        Assert.Equal("1", p.door.totText!.text);

        Put(f, p.hero.gameObject, DoorSpot(f));
        f.Frames(30);   // he lands in the doorway
        Assert.True(p.door.opening);
        Assert.False(p.hero.enabled);
        // With a static body and his component disabled, the hero stays in the doorway while the
        // door moves.
        Assert.Equal(Delvora.Platform.Physics.RigidbodyType2D.Static, p.hero.rb.bodyType);
        f.Host.RunSeconds(1.5f);
        Assert.Equal(SceneNames.Tutorial, f.Scene); // the door takes 1.667 s, then the fade
        f.Host.RunSeconds(2f);

        Assert.Equal(SceneNames.MainMenu, f.Scene);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Tutorial));
        // no seed drawn, nothing banked
        Assert.Equal(777, f.Store.getSavedCurrentLevel());
    }

    [Fact]
    public void The_attack_button_breaks_the_tutorial_pot_and_its_hint_gives_way()
    {
        using var f = Tutorial();
        var p = Parts(f);
        f.Host.RunSeconds(3f); // the announcement is over
        var pot = f.Engine.FindObjectOfType<PrizeOpen>()!;
        var hints = f.Engine.FindObjectOfType<TutorialHints>()!;
        // He stands 0.45 to the left of the pot, near enough for one swing to reach it.
        Put(f, p.hero.gameObject, pot.transform.position + new Vector3(-0.45f, 0.2f, 0));
        f.Frames(20);
        Assert.StartsWith("A pot!", hints.current?.text);
        Assert.False(pot.broken);

        var input = UiEventSystem.For(f.Engine).Input;
        input.PressControl(Controls.attack);
        f.Frames(3);
        input.ReleaseControl(Controls.attack);
        f.Frames(3);
        Assert.True(pot.broken, "one swing at the pot did not break it");
        // Having no hint at all counts as the pot's hint having given way.
        Assert.DoesNotContain("pot", hints.current?.text ?? "", StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, f.Store.getSavedCoins()); // the tutorial's pot pays nothing
    }

    [Fact]
    public void The_tutorial_slime_walks_takes_blows_and_dies_but_never_hurts_the_hero()
    {
        using var f = Tutorial();
        var p = Parts(f);
        var slime = p.enemy!;
        var hints = f.Engine.FindObjectOfType<TutorialHints>()!;
        // It starts on the floor of the first room, beyond the pot, and walks.
        var start = slime.transform.position;
        // Dividing by the cell size gives columns, so the slime must start between columns 10 and
        // 13.
        Assert.InRange(start.X / TutorialCave.CellSize, 10f, 13f);
        // Single throws unless the cave holds exactly one 'E'.
        var (ex, ey) = TutorialCave.Find('E').Single();
        Assert.InRange(start.Y - TutorialCave.Floor(ex, ey).Y, 0.3f, 0.45f);
        f.Host.RunSeconds(3f); // the announcement is over
        // Compared to one decimal place, so a tiny shift does not count as walking.
        Assert.NotEqual(start.X, slime.transform.position.X, 1);
        Assert.False(slime.GetComponentInChildren<Delvora.Game.Enemies.HurtMark>()!.mark!.enabled);
        int life = p.hero.life;

        // Pressed against it for five seconds: no life lost, no blink.
        var hero = p.hero.gameObject;
        // The slime keeps walking, so the hero is put back beside it every half second, ten times
        // over.
        for (int i = 0; i < 10; i++)
        {
            Put(f, hero, slime.transform.position + new Vector3(-0.5f, 0.1f, 0));
            f.Host.RunSeconds(0.5f);
        }
        Assert.Equal(life, p.hero.life);
        Assert.True(MathF.Abs(slime.transform.position.Y - start.Y) < 0.1f && slime.transform.position.X > 2 * TutorialCave.CellSize, "the slime left its room");
        Assert.Equal(TutorialHints.EnemyHint, hints.current?.text);

        // Two swings beat it, and its hint gives way.
        var input = UiEventSystem.For(f.Engine).Input;
        // Up to six tries allow for a swing that misses the moving slime; the loop ends as soon as
        // it is dead.
        for (int swing = 0; swing < 6 && !slime.dead; swing++)
        {
            Put(f, hero, slime.transform.position + new Vector3(-0.45f, 0.15f, 0));
            // The hero stands to the left of the slime, and a positive x scale faces him towards
            // it.
            p.hero.transform.localScale = new Vector3(1, 1, 1);
            input.PressControl(Controls.attack);
            f.Frames(3);
            input.ReleaseControl(Controls.attack);
            f.Host.RunSeconds(0.5f);
        }
        Assert.True(slime.dead, "the slime did not die");
        Assert.Equal(life, p.hero.life);
        f.Frames(5);
        Assert.NotEqual(TutorialHints.EnemyHint, hints.current?.text);
    }

    /// <summary>
    /// While a control is held the vertical offset is 2 or −3; on release it must return to its
    /// resting −0.5.
    /// </summary>
    [Theory]
    [InlineData(Controls.lookUp, 2f)]
    [InlineData(Controls.lookDown, -3f)]
    public void The_look_controls_move_the_view_in_the_tutorial(string control, float offset)
    {
        using var f = Tutorial();
        var follow = Camera.Main(f.Engine)!.GetComponent<Delvora.Game.Player.CameraFollow>()!;
        var input = UiEventSystem.For(f.Engine).Input;
        input.PressControl(control);
        f.Frames(2);
        Assert.Equal(offset, follow.offset.Y);
        input.ReleaseControl(control);
        f.Frames(2);
        Assert.Equal(-0.5f, follow.offset.Y);
    }

    [Fact]
    public void The_door_lets_in_a_hero_dropping_through_it_only_once_he_stands()
    {
        using var f = Tutorial();
        var p = Parts(f);
        // The key is given directly, so the landing is the one condition left to test.
        p.exit.hasKey = true;
        f.Host.RunSeconds(3f);
        // Dropped from the steps above, he falls through the doorway.
        Put(f, p.hero.gameObject, DoorSpot(f) + new Vector3(0, 2.5f, 0));
        // Checked after every frame, including the one in which the door starts to open, when the
        // loop ends. The limit of 120 frames keeps a door that stays shut from hanging the test.
        bool caughtInAir = false;
        for (int i = 0; i < 120 && !p.door.opening; i++)
        {
            f.Frames(1);
            caughtInAir |= p.door.opening && !p.hero.onGround;
        }
        Assert.False(caughtInAir, "the door caught the hero in mid-air");
        Assert.True(p.door.opening, "the door never let the hero in");
        Assert.True(p.hero.onGround);
    }

    [Fact]
    public void Skipping_marks_the_tutorial_done_and_clears_the_items_taken()
    {
        using var f = Tutorial();
        var p = Parts(f);
        // The compass is taken first and its slot checked, as clearing an empty set of items would
        // prove nothing.
        Put(f, p.hero.gameObject, p.compass.transform.position);
        var input = UiEventSystem.For(f.Engine).Input;
        input.PressControl(Controls.pick);
        f.Frames(2);
        input.ReleaseControl(Controls.pick);
        f.Frames(2);
        Assert.Equal(1, f.Store.getSavedItems()[Delvora.Game.Player.pickCollider.ExitCompassSlot]);

        p.skip.onClick.Invoke();
        f.Frames(1);

        Assert.Equal(SceneNames.MainMenu, f.Scene);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Tutorial));
        Assert.All(f.Store.getSavedItems(), i => Assert.Equal(0, i));
        // The preferences must have reached the disk and not just memory.
        Assert.True(File.Exists(f.Prefs.FilePath));
    }

    [Fact]
    public void Losing_the_last_life_starts_the_tutorial_again_and_it_stays_not_done()
    {
        using var f = Tutorial(r => r.playerLife = 1);
        var first = Parts(f);
        // A value other than 0 is planted so that the restart's reset can be seen. Reading it back
        // with a default of −1 tells a stored 0 from a missing key.
        f.Prefs.SetInt(PrefKeys.FirstLinha, 2);

        first.hero.hit(1);
        f.Frames(2);

        Assert.Equal(SceneNames.Tutorial, f.Scene);
        Assert.NotSame(first, Parts(f)); // a fresh tutorial was built
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Tutorial));
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.FirstLinha, -1));
    }

    /// <summary>
    /// Ends the game through the door directly, then loads the menu as on a later visit. The
    /// tutorial is still not marked done, so the menu must send the player back to it.
    /// </summary>
    [Fact]
    public void A_player_who_died_in_the_tutorial_is_sent_there_again_by_the_menu()
    {
        using var f = Tutorial(r => r.playerLife = 1);
        Parts(f).door.GameOver();
        f.Frames(2);
        f.Host.Load(SceneNames.MainMenu);
        f.Frames(2);
        Assert.Equal(SceneNames.Tutorial, f.Scene);
    }
}
