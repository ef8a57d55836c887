/*
 * Runs the tutorial scene frame by frame to check that its overlays keep out of each other's way
 * and out of the hero's. The first test watches the notice and the hint box for overlap; the
 * second moves the hero under the hint box and away again, following the fade through ClearOfPlay
 * and the text colour. Both start from Tutorial and dispose the fixture it returns.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

/// <summary>Overlays that must not hide the play: one message at a time, and fading over the hero.</summary>
public class ClearOfPlayTests
{
    /// <summary>
    /// The scenes are registered, Jogo is stubbed and a record is written before the tutorial
    /// loads. Two frames then run before its parts are looked up, and the caller owns the fixture.
    /// </summary>
    static (MenuFixture f, TutorialScene.Parts parts, TutorialHints hints) Tutorial()
    {
        var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.WriteRecord();
        f.Host.Load(SceneNames.Tutorial);
        f.Frames(2);
        return (f, TutorialScene.Last(f.Engine)!, f.Engine.FindObjectOfType<TutorialHints>()!);
    }

    [Fact]
    public void A_hint_waits_while_the_notice_shows_and_comes_once_it_is_gone()
    {
        var (f, parts, hints) = Tutorial();
        using var _ = f;
        var notice = hints.notice!;
        var box = hints.box!;
        parts.hero.PressButtonRight();
        bool noticeSeen = false, hintSeen = false;
        for (int frame = 0; frame < 90 * 6; frame++)
        {
            f.Frames(1);
            // Tested on each of the 540 frames, so even a single frame of overlap fails.
            Assert.False(notice.activeInHierarchy && box.activeInHierarchy, $"frame {frame}: the notice and a hint show together");
            noticeSeen |= notice.activeInHierarchy;
            hintSeen |= box.activeInHierarchy;
        }
        // Without these two checks the loop would also pass if neither overlay ever appeared.
        Assert.True(noticeSeen, "the tutorial's notice never showed");
        Assert.True(hintSeen, "no hint showed after the notice");
        // A notice raised later holds the hint back again.
        parts.pick.msg!.Notify("Get the TOTEM First");
        f.Frames(1);
        Assert.True(notice.activeInHierarchy);
        Assert.False(box.activeInHierarchy);
    }

    [Fact]
    public void An_overlay_fades_while_the_hero_is_under_it_and_comes_back_when_he_leaves()
    {
        var (f, parts, hints) = Tutorial();
        using var _ = f;
        f.Frames(90 * 4);   // the notice has gone, the first hint shows
        var box = hints.box!;
        Assert.True(box.activeInHierarchy);
        var guard = box.GetComponent<ClearOfPlay>()!;
        var text = box.GetComponentInChildren<Text>()!;
        Assert.Equal(1f, guard.alpha);
        float fullAlpha = text.color.a;

        // Hold the camera still and put the hero right under the hint box.
        var camera = Camera.Main(f.Engine)!;
        camera.GetComponent<CameraFollow>()!.enabled = false;
        var screen = Screen.Of(f.Engine);
        var rect = box.GetComponent<RectTransform>()!.GetScreenRect(screen.width, screen.height)!.Value;
        // The box is measured in window pixels, so its centre goes through the letterbox into the
        // render target and from there into the world.
        var view = WorldView.For(camera);
        var letterbox = Letterbox.Fit(screen.width, screen.height, view.targetWidth, view.targetHeight);
        var under = view.TargetToWorld(letterbox.WindowToTarget(rect.center));
        var hero = parts.hero;
        // A kinematic body with no velocity stays where it is put; otherwise gravity would pull
        // the hero out from under the box during the fade.
        hero.rb.bodyType = Delvora.Platform.Physics.RigidbodyType2D.Kinematic;
        hero.rb.velocity = Vector2.Zero;
        hero.transform.position = new Vector3(under, 0);
        f.Frames(2);
        Assert.True(guard.Covers());
        // Covers answers after two frames, but alpha moves gradually, so 60 frames let it settle
        // at fadedAlpha.
        f.Frames(60);
        Assert.Equal(guard.fadedAlpha, guard.alpha, 3);
        // The text's own alpha is scaled by the guard, not replaced, so its starting value was
        // kept for comparison.
        Assert.Equal(fullAlpha * guard.fadedAlpha, text.color.a, 3);

        // Three units lower is enough to clear the box, and the fade must then undo itself
        // completely.
        hero.transform.position = new Vector3(under - new Vector2(0, 3f), 0);
        f.Frames(60);
        Assert.False(guard.Covers());
        Assert.Equal(1f, guard.alpha);
        Assert.Equal(fullAlpha, text.color.a, 3);
    }
}
