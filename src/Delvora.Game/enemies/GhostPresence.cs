using Delvora.Game.Audio;
using Delvora.Platform;

namespace Delvora.Game.Enemies;

/// <summary>
/// The Ghost makes itself heard: once it is out, a tension layer fades in over the cave's music,
/// and its drone grows louder the closer it comes to the hero (silent beyond
/// <see cref="nearRange"/>). Both stop when the Ghost is put away or its scene ends, since the
/// sound object lives on into the next scene.
/// </summary>
public sealed class GhostPresence : Component
{
    public Transform? player;
    public SoundManager? sm;
    /// <summary>The tension layer's volume once faded in (the cave's music plays at 0.17).</summary>
    public float tensionVolume = 0.22f;
    /// <summary>Seconds the tension layer takes to fade in.</summary>
    public float tensionFade = 2f;
    /// <summary>Distance, in units, within which the drone is heard.</summary>
    public float nearRange = 6f;
    public float nearVolume = 0.5f;

    float tension;

    protected override void Awake() => RequiredLink.Check(this, player, nameof(player));

    protected override void OnEnable()
    {
        tension = 0;
    }

    protected override void Update()
    {
        sm ??= SoundManager.Of(Engine);
        if (sm == null)
            return;
        // Unscaled: the music goes on through a pause or a hit-stop.
        tension = Math.Min(1f, tension + Time.unscaledDeltaTime / tensionFade);
        sm.PlayLoopAt(sm.ghostMusic, tensionVolume * tension);
        sm.PlayLoopAt(sm.ghostNear, nearVolume * Nearness());
    }

    /// <summary>1 on the hero, falling to 0 at <see cref="nearRange"/>.</summary>
    public float Nearness()
    {
        if (player == null)
            return 0f;
        var d = player.position - transform.position;
        float dist = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        return Math.Clamp(1f - dist / nearRange, 0f, 1f);
    }

    protected override void OnDisable() => Silence();
    protected override void OnDestroy() => Silence();

    void Silence()
    {
        sm?.StopLoop(sm.ghostMusic);
        sm?.StopLoop(sm.ghostNear);
    }
}
