/*
 * Steps a headless host at 90 frames a second and reads the state of the hit flash and the death
 * flecks frame by frame, without looking at pixels. Struck builds the one-sprite scene the two
 * flash tests share, while the pop test builds its own with a DeathPops component. Two of the
 * tests also compare the engine's count of random draws before and after, so an effect that used
 * the shared generator would fail them.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Enemies;

/// <summary>What a blow looks like: the flash over a struck sprite and the pop of a death; neither draws a random number.</summary>
public class ImpactTests
{
    /// <summary>
    /// With no strength given, no Strength service is set and the flash runs on its default. The
    /// service is set before the sprite is built. The caller owns the host and must dispose it.
    /// </summary>
    static (HeadlessHost host, SpriteRenderer sprite) Struck(float? strength = null)
    {
        var host = new HeadlessHost(frameSeconds: 1f / 90f);
        var e = host.Engine;
        SpriteAtlas.Register(e.Assets);
        if (strength != null)
            e.SetService(new HitFlash.Strength { value = strength.Value });
        e.BeginBuild();
        var sr = e.CreateObject("Enemy").AddComponent<SpriteRenderer>();
        sr.sprite = e.Assets.Load<SpriteAtlas>("Sprites/Enemies/slime")?.First;
        sr.sortingLayerName = "Characters";
        e.EndBuild();
        return (host, sr);
    }

    [Fact]
    public void A_blow_flashes_the_sprite_white_and_the_flash_fades_out_in_its_frames()
    {
        var (host, sr) = Struck();
        using var _ = host;
        long draws = host.Engine.Random.Draws;
        var flash = HitFlash.For(sr);
        flash.Flash();
        var overlay = flash.overlay!;
        // Starts above a full alpha of 1 so that the first frame passes the fading test; after
        // that each frame must be strictly fainter than the one before.
        float last = 2f;
        for (int i = 0; i < flash.frames; i++)
        {
            host.Step();
            Assert.True(overlay.enabled, $"frame {i}: no flash");
            Assert.Same(sr.sprite, overlay.sprite);
            Assert.True(overlay.material!.additive);
            Assert.True(overlay.color.a < last, "the flash did not fade");
            last = overlay.color.a;
        }
        // One step beyond flash.frames, where the overlay must be off.
        host.Step();
        Assert.False(overlay.enabled);
        Assert.Equal(draws, host.Engine.Random.Draws);
        // Asking again for the same sprite must give the existing flash, not stack a second one on
        // it.
        Assert.Same(flash, HitFlash.For(sr));
    }

    [Fact]
    public void Flashes_turned_off_in_the_settings_show_nothing()
    {
        var (host, sr) = Struck(strength: 0f);
        using var _ = host;
        var flash = HitFlash.For(sr);
        flash.Flash();
        host.Step();
        // The overlay still exists at strength 0; it is only never enabled.
        Assert.False(flash.overlay!.enabled);
    }

    [Fact]
    public void A_death_pops_a_ring_of_flecks_that_fall_and_are_gone_within_their_life()
    {
        var host = new HeadlessHost(frameSeconds: 1f / 90f);
        using var _ = host;
        SpriteAtlas.Register(host.Engine.Assets);
        host.Engine.BeginBuild();
        var pops = host.Engine.CreateObject("DeathPops").AddComponent<DeathPops>();
        host.Engine.EndBuild();
        long draws = host.Engine.Random.Draws;
        pops.Pop(new Vector2(3, 1), new Color(1, 0.5f, 0.5f));
        Assert.Equal(pops.flecksPerPop, pops.Live);
        host.Step(10);
        Assert.Equal(pops.flecksPerPop, pops.Live);
        // Ten steps have already passed, so running a whole life more takes the flecks safely past
        // their end.
        host.RunSeconds(pops.life);
        Assert.Equal(0, pops.Live);
        Assert.Equal(draws, host.Engine.Random.Draws);
        // More pops than the pool holds reuse the oldest flecks.
        for (int i = 0; i < 6; i++)
            pops.Pop(Vector2.Zero, Color.white);
        // No step runs between the six pops, so no fleck can expire, and the count equals the pool
        // size only while six pops are enough to fill it.
        Assert.Equal(pops.poolSize, pops.Live);
    }
}
