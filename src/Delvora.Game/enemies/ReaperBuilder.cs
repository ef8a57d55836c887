using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// Builds the level's two reapers, both inactive until they come:
/// <code>
/// Ghost / Reaper: kinematic body, ReaperScript, start-cry source
///   0 Image (sprite, animator)   1 Contact (polygon trigger)   2 Smoke
/// </code>
/// The contact collider is child 1, where the continue after a game over switches it off.
/// </summary>
public static class ReaperBuilder
{
    // Per physics step: the hero runs 0.1 units a step; the Ghost follows at half his speed, the
    // striking reaper a little slower, so a hero who keeps running stays ahead of both.
    public const float GhostVelocity = 0.05f;
    public const float ReaperVelocity = 0.04f;

    /// <summary>Builds a reaper; its start cries are the death sounds of the scene's sound object, when it has one.</summary>
    public static ReaperScript Build(Engine engine, string name, bool ghost, NewPlayerMovement hero)
    {
        var go = engine.CreateObject(name);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;

        var image = engine.CreateObject("Image", go.transform);
        var sr = image.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Foreground";
        var anim = image.AddComponent<SpriteStateAnimator>();
        anim.atlas = engine.Assets.Load<SpriteAtlas>(ghost ? "Sprites/Reaper/Ghost" : "Sprites/Reaper/Reaper");

        var contact = engine.CreateObject("Contact", go.transform);
        var poly = contact.AddComponent<PolygonCollider2D>();
        poly.isTrigger = true;
        float r = ghost ? 0.4f : 0.55f;
        poly.points = [new(0, r), new(r * 0.8f, r * 0.3f), new(r * 0.6f, -r), new(-r * 0.6f, -r), new(-r * 0.8f, r * 0.3f)];

        var smoke = engine.CreateObject("Smoke", go.transform);
        smoke.transform.localPosition = new Vector3(0, -0.3f, 0);
        var smokeSr = smoke.AddComponent<SpriteRenderer>();
        smokeSr.sortingLayerName = "Foreground";
        smokeSr.color = new Color(1, 1, 1, 0.6f);
        var smokeAnim = smoke.AddComponent<SpriteStateAnimator>();
        smokeAnim.atlas = engine.Assets.Load<SpriteAtlas>("Sprites/Effects/Smoke");

        var source = go.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = MixerLevels.SfxVol;
        source.volume = 0.6f;
        var reaper = go.AddComponent<ReaperScript>();
        reaper.isGhost = ghost;
        reaper.velocity = ghost ? GhostVelocity : ReaperVelocity;
        reaper.player = hero.transform;
        reaper.plMov = hero;
        reaper.image = image.transform;
        reaper.smoke = smoke.transform;
        reaper.anim = anim;
        reaper.audSource = source;
        var sounds = SoundManager.Of(engine);
        foreach (var death in sounds?.death ?? [])
            if (death.clip != null)
                reaper.startClips.Add(death.clip);
        if (ghost)
            go.AddComponent(new GhostPresence { player = hero.transform, sm = sounds });
        go.SetActive(false);
        return reaper;
    }
}
