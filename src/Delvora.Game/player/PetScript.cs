using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// The pet companion. It trails the hero along the exact path he took: every frame the hero's
/// point is written into a ring of <see cref="distance"/> points, and the pet steps to the point
/// of the trail nearest to it, so it walks a fixed number of frames behind him and retraces his
/// jumps. When he stands still the pet stops where it is, and after <see cref="timeToRest"/>
/// frames it settles into its resting animation. It has no effect on play.
/// <para>Per frame, after all updates: resting branch, else write the hero's point; then wait for
/// a full trail (filling) or step along it, face the way it moved and tilt while it climbs or drops.</para>
/// </summary>
public sealed class PetScript : Component
{
    // Animations of the pet's definition.
    public const int Standing = 0, Walking = 1, Tilted = 2, Resting = 3;


    // ----- scene values
    /// <summary>The pet's definition; only its animations are used.</summary>
    public Enemie? enem;
    /// <summary>Trail length in frames (the ring's size).</summary>
    public int distance;
    /// <summary>Tilt in degrees per unit of vertical movement in a frame.</summary>
    public float rotationConst;
    public My_Animator? animator;
    /// <summary>The hero; found by his tag when not set.</summary>
    public Transform? target;
    public SpriteRenderer? sr;
    /// <summary>The pet's own body; told of each step along the trail so the pet is drawn gliding.</summary>
    public Rigidbody2D? body;

    // ----- tuning
    /// <summary>Movement threshold for turning, walking, tilting and the hero's stand-still test.</summary>
    public float turnBuffer = 0.1f;
    public int timeToRest = 50;
    /// <summary>The trail point relative to the hero's origin.</summary>
    public Vector3 offset = new(0, -0.3f, 0);
    /// <summary>Closer than this to the hero's point when he stops, the pet takes one step on past it.</summary>
    public float stopReach = 0.2f;
    public float stopStep = 0.25f;
    /// <summary>What that step may not walk into (the terrain's layers); nothing is checked when empty.</summary>
    public LayerMask wallMask;
    /// <summary>Half the pet's width, kept clear of a wall by that step.</summary>
    public float halfWidth = 0.2f;
    /// <summary>
    /// A pet left this far from a hero who stands still (he was put somewhere else, or dropped
    /// straight down a shaft) would wait out of his sight until he moved: it joins him instead.
    /// </summary>
    public float snapDistance = 6f;

    // ----- state
    /// <summary>Facing: 1 right, −1 left.</summary>
    public int dir = 1;
    public int stopCount;
    /// <summary>The pet's last movement, old position minus new.</summary>
    public float x_delta, y_delta;
    public bool onGround = true;
    public Vector3[] positions = [];
    public int idx;
    /// <summary>Ring indices: the pet's current point and the next point to write.</summary>
    public int start, end;
    public float oldX, oldY;
    /// <summary>The pet has made its step past the hero's point since he stopped.</summary>
    public bool stoped;

    long countedStep = -1;

    Vector3 HeroPoint => target!.position + offset;

    bool Untilted => transform.rotation == Quaternion.Identity;

    protected override void Start()
    {
        if (distance < 1)
        {
            Log.Warn($"pet: a trail of {distance} frames cannot be followed; it is 1 frame long");
            distance = 1;
        }
        if (target == null)
            Log.Warn("pet: there is no hero to follow");
        sr ??= GetComponent<SpriteRenderer>();
        animator ??= GetComponent<My_Animator>();
        body ??= GetComponent<Rigidbody2D>();
        if (animator != null)
        {
            animator.anims = enem?.anims ?? [];
            ShowFirstFrame();
            animator.myStart();
        }
        Restart(transform.position);
    }

    /// <summary>An empty trail from <paramref name="at"/>: every point but the next to write is the pet's.</summary>
    void Restart(Vector3 at)
    {
        positions = new Vector3[distance];
        start = 0;
        end = distance - 1;
        for (int i = 0; i <= distance - 2; i++)
            positions[i] = at;
        stoped = false;
        stopCount = 0;
    }

    // The animator only draws a sprite it can see; give it the standing pose to begin with.
    void ShowFirstFrame()
    {
        if (sr == null || enem == null || enem.anims.Length == 0 || enem.anims[0].sprites.Length == 0)
            return;
        try
        {
            sr.sprite = Engine.Assets.Load<Sprite>(enem.anims[0].sprites[0]);
        }
        catch (InvalidOperationException)
        {
            // no sprite loader: a run without drawing
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.TileMap))
            onGround = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tags.TileMap))
            onGround = false;
    }

    protected override void LateUpdate()
    {
        if (target == null)
            return;
        // The hero moves only in fixed steps. A frame drawn between two steps shows him where he
        // was, and counting it would read as his standing still for a frame in the middle of a run.
        long step = Time.fixedStepCount;
        if (step == countedStep)
            return;
        countedStep = step;
        Follow();
    }

    void Follow()
    {
        var hero = target!.position;
        if (onGround && Untilted && isPlayerStoped())
        {
            if (Vector3.Distance(transform.position, HeroPoint) > snapDistance)
            {
                Join();
                return;
            }
            if (!stoped && Vector3.Distance(transform.position, HeroPoint) < stopReach)
            {
                stoped = true;
                transform.position += new Vector3(StepAside(), 0, 0);
            }
            if (stopCount < timeToRest)
            {
                stopCount++;
                Play(Standing);
            }
            else
                Play(Resting);
            return;
        }
        stoped = false;
        stopCount = 0;
        positions[end] = HeroPoint;

        if (positionsSize() < distance && onGround && Untilted)
        {
            Play(Standing);
            end = Next(end);
            if (sr != null)
                sr.flipX = !(transform.position.X < hero.X);
            return;
        }

        var from = transform.position;
        oldX = from.X;
        oldY = from.Y;
        idx = getClosest(from);
        transform.position = positions[idx];
        // The trail point was taken from the hero after a step, as he is drawn: glide to it in step with him.
        body?.GlideFrom(new Vector2(from.X, from.Y));
        start = idx;
        end = Next(end);
        x_delta = oldX - transform.position.X;
        y_delta = oldY - transform.position.Y;

        if (x_delta > turnBuffer)
            Face(-1);
        else if (x_delta < -turnBuffer)
            Face(1);
        else
            Play(Standing);

        if (MathF.Abs(y_delta) > turnBuffer)
        {
            Play(Tilted);
            transform.localEulerZ = y_delta * rotationConst * -dir;
        }
        else
            transform.rotation = Quaternion.Identity;
    }

    // The step on past the hero goes the way the pet faces; a pet that reaches him at a wall
    // (he slid down it, or stood by it when the level began) steps back instead of into the rock,
    // and in a shaft too narrow for either it stays by his feet.
    float StepAside()
    {
        float step = dir == 1 ? stopStep : -stopStep;
        if (wallMask == 0 || !Blocked(step))
            return step;
        return Blocked(-step) ? 0 : -step;
    }

    bool Blocked(float step)
    {
        var p = transform.position;
        float reach = step + MathF.Sign(step) * halfWidth;
        return Physics2D.For(Engine).Linecast(new Vector2(p.X, p.Y), new Vector2(p.X + reach, p.Y), wallMask);
    }

    void Face(int facing)
    {
        Play(Walking);
        dir = facing;
        if (sr != null)
            sr.flipX = facing < 0;
    }

    /// <summary>Puts the pet at the hero's point with a fresh trail, standing.</summary>
    void Join()
    {
        var at = HeroPoint;
        Log.Info($"pet: {Vector3.Distance(transform.position, at):0.0} units from the hero, it joins him");
        transform.position = at;
        transform.rotation = Quaternion.Identity;
        Restart(at);
        Play(Standing);
    }

    void Play(int animation)
    {
        if (animator != null)
            animator.anim = animation;
    }

    int Next(int i) => i + 1 > distance - 1 ? 0 : i + 1;

    /// <summary>The number of trail points from the pet's to the newest.</summary>
    public int positionsSize()
    {
        int size = end - start + 1;
        if (end < start)
            size += distance;
        return size;
    }

    /// <summary>True when the hero stands where the newest trail point was taken, across x.</summary>
    public bool isPlayerStoped()
    {
        int k = end - 1;
        if (k < 0)
            k = distance - 1;
        return MathF.Abs(target!.position.X - positions[k].X) < turnBuffer;
    }

    /// <summary>
    /// The index of the first trail point nearest <paramref name="p"/>, scanning from the one after the
    /// pet's up to, not including, the next to write; 0 when there is none to scan.
    /// </summary>
    public int getClosest(Vector3 p)
    {
        int best = 0;
        float bestDistance = 10000f;
        for (int i = start + 1 > distance - 1 ? 0 : start + 1; i != end; i = Next(i))
        {
            float d = Vector3.Distance(positions[i], p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
