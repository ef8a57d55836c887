using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// A reaper that flies straight at the hero through walls and tiles. The Ghost (<see cref="isGhost"/>)
/// comes when the level's countdown runs out and hurts 2 on every physics step it touches him;
/// the striking reaper, summoned by the totem, strikes with a visible blow at most once every
/// <see cref="strikeSteps"/> steps. Either pauses while <see cref="follow"/> is cleared.
/// </summary>
public sealed class ReaperScript : Component
{
    public const string AttackState = "reaperAtack";

    public float velocity = 0.05f;
    public bool isGhost;
    public Transform? player;
    public Transform? image;
    public Transform? smoke;
    public NewPlayerMovement? plMov;
    public SpriteStateAnimator? anim;
    public AudioSource? audSource;
    public List<AudioClip> startClips = new();
    public int ghostDamage = 2;
    public int strikeSteps = 50;

    public bool follow;
    public int atackAnimHash;
    public int hitCounter;
    public float oldX;
    public SoundManager? sm;

    protected override void Start()
    {
        follow = true;
        sm = SoundManager.Of(Engine);
        RequiredLink.Check(this, player, nameof(player));
        plMov ??= player?.gameObject.GetComponent<NewPlayerMovement>();
        oldX = transform.position.X;
        atackAnimHash = StringComparer.Ordinal.GetHashCode(AttackState);
        if (isGhost)
            playRandStartSound();
    }

    /// <summary>Picks one of the start cries at random; the Ghost also plays it. Null when there are none.</summary>
    public AudioClip? playRandStartSound()
    {
        if (startClips.Count == 0)
            return null;
        var clip = startClips[Random.Range(0, startClips.Count)];
        if (isGhost && audSource != null)
        {
            audSource.clip = clip;
            audSource.Play();
        }
        return clip;
    }

    protected override void FixedUpdate()
    {
        if (!follow)
            return;
        if (hitCounter > 0)
            hitCounter -= 1;
        var p = transform.position;
        oldX = p.X;
        if (player != null)
        {
            var target = player.position;
            var next = NewPlayerMovement.MoveTowards(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y), velocity);
            transform.position = new Vector3(next, 0);
        }
        float x = transform.position.X;
        if (oldX < x)
            Face(1);
        else if (oldX > x)
            Face(-1);
    }

    void Face(float sign)
    {
        var scale = new Vector3(sign, 1, 1);
        if (image != null)
            image.localScale = scale;
        if (smoke != null)
            smoke.localScale = scale;
    }

    // The first step of a contact counts like every later one.
    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);
    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    void Touch(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || plMov == null)
            return;
        if (isGhost)
        {
            plMov.hit(ghostDamage);
            return;
        }
        if (hitCounter != 0)
            return;
        hitCounter = strikeSteps;
        anim?.Play(AttackState);
        sm?.Playpunch();
        plMov.hit();
    }
}
