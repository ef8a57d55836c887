using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// The hero's controller, movement half: the on-screen direction and jump buttons, the input ramp
/// and its decay in the air, wall checks, wall slide, steering, ground and wall jumps with the jump
/// buffer, variable jump height, extra fall gravity and footsteps. Per frame: input ramp, wall
/// check, slide and steering. Per physics step: jumps, buffer countdown, footsteps, fall gravity.
/// The combat half (weapon, damage, lives) lives in the other parts of this class.
/// </summary>
public partial class NewPlayerMovement : Component
{
    public const string AnimSpeed = "Speed";

    // ----- tuning (defaults; the hero's scene object may set others)
    public float speed = 5f;
    public float jumpForce = 12f;
    public int jumpGapTime = 8;
    public float horizontalJumpForce = 6f;
    public float decelConst = 0.1f;
    public float maxFallSpeed = -1f;
    public int wallJumpDuration = 5;

    // ----- scene values
    public float maxJumpFallSpeed;
    public float fallMultiplier;
    public float touchSpeed;
    public LayerMask wallLayer;
    public GameObject? wallDustLeft, wallDustRight;

    // ----- references
    public Rigidbody2D rb = null!;
    public HeroAnimator? anim;
    public SoundManager? sound;

    // ----- state
    public bool onGround;
    public float horizontal;
    public int direction = 1;
    public bool canMove = true;
    public bool onWall, rightWall, leftWall;
    public int goForWallJump;
    public float goForJump;
    public bool isWallSoundOn;
    public bool ButtonLeftDown, ButtonRightDown;
    public bool canDust;

    /// <summary>The fixed step of the last ground jump (−1: none yet).</summary>
    public long groundJumpStep = -1;

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody2D>()!;
    }

    protected override void Start()
    {
        sound = SoundManager.Of(Engine);
    }

    /// <summary>Resets the controller for a new level; the level manager calls it when it is created.</summary>
    public void myStart()
    {
        ButtonLeftDown = false;
        ButtonRightDown = false;
        myStartCombat();
    }

    /// <summary>The combat half's share of <see cref="myStart"/>.</summary>
    partial void myStartCombat();

    // ----- buttons

    public void PressButtonLeft() => ButtonLeftDown = true;
    public void PressButtonRight() => ButtonRightDown = true;

    public void UnPressButtonLeft()
    {
        ButtonLeftDown = false;
        StartCoroutine(decelarate());
    }

    public void UnPressButtonRight()
    {
        ButtonRightDown = false;
        StartCoroutine(decelarate());
    }

    public void PressButtonJump()
    {
        if (Random.Range(0, 5) == 1)
            sound?.Playhop();
        int buffer = JumpBufferSteps;
        goForWallJump = buffer;
        goForJump = buffer;
    }

    /// <summary>The jump buffer in physics steps: <see cref="jumpGapTime"/>, doubled by the jump-timing assist.</summary>
    public int JumpBufferSteps => jumpGapTime * Access.AssistSettings.JumpWindowFactor(Engine.Preferences);

    public void UnPressButtonJump()
    {
        goForJump = 0;
        var v = rb.velocity;
        if (v.Y > 0)
            rb.velocity = new Vector2(v.X, v.Y * 0.5f);
    }

    // ----- per frame

    protected override void Update()
    {
        if (ButtonLeftDown)
            ButtonLeft();
        else if (ButtonRightDown)
            ButtonRight();
        PhysicsCheck();
        GroundMovement();
    }

    void ButtonLeft()
    {
        if (horizontal > 0)
            horizontal = 0;
        horizontal = MathF.Max(horizontal - touchSpeed * Time.deltaTime, -1f);
    }

    void ButtonRight()
    {
        if (horizontal < 0)
            horizontal = 0;
        horizontal = MathF.Min(horizontal + touchSpeed * Time.deltaTime, 1f);
    }

    /// <summary>In the air a released direction fades by <see cref="decelConst"/> per frame; on the ground it stops at once.</summary>
    IEnumerator<Wait> decelarate()
    {
        while (!onGround && horizontal != 0 && !ButtonLeftDown && !ButtonRightDown)
        {
            horizontal += (0 - horizontal) * decelConst;
            yield return Wait.EndOfFrame;
        }
        horizontal = 0;
    }

    /// <summary>Two short slanted casts just outside each flank find the walls.</summary>
    public void PhysicsCheck()
    {
        var p = transform.position;
        rightWall = Linecast(new Vector2(p.X + 0.3f, p.Y - 0.1f), new Vector2(p.X + 0.25f, p.Y - 0.5f));
        leftWall = Linecast(new Vector2(p.X - 0.3f, p.Y - 0.1f), new Vector2(p.X - 0.25f, p.Y - 0.5f));
        onWall = leftWall || rightWall;
    }

    bool Linecast(Vector2 from, Vector2 to) => Physics2D.For(Engine).Linecast(from, to, wallLayer);

    void GroundMovement()
    {
        var v = rb.velocity;
        if (onWall && !onGround && v.Y < maxFallSpeed)
        {
            bool facingWall = (rightWall && direction == 1) || (leftWall && direction == -1);
            if (facingWall)
            {
                wallDustRight?.SetActive(true);
                wallDustLeft?.SetActive(false);
                v.Y = maxFallSpeed;
                rb.velocity = v;
            }
            else
            {
                wallDustRight?.SetActive(false);
                wallDustLeft?.SetActive(false);
            }
            sound?.playWallSlideSound();
            isWallSoundOn = true;
        }
        else
        {
            if (isWallSoundOn && (onGround || !onWall))
            {
                isWallSoundOn = false;
                sound?.stopWallSlideSound();
            }
            wallDustRight?.SetActive(false);
            wallDustLeft?.SetActive(false);
        }

        if (!canMove && !onGround)
            return;
        if (horizontal * direction < 0)
            Flip();
        v = rb.velocity;
        v.X += (speed * horizontal - v.X) * 0.5f;
        rb.velocity = v;
        anim?.SetFloat(AnimSpeed, MathF.Abs(horizontal));
    }

    /// <summary>Turns the hero about; every child (weapon, dust) mirrors with him.</summary>
    public void Flip()
    {
        direction = -direction;
        var s = transform.localScale;
        transform.localScale = new Vector3(-s.X, s.Y, s.Z);
    }

    // ----- per physics step

    protected override void FixedUpdate()
    {
        AirMovement();
        if (goForJump > 0)
            goForJump -= 1;
        if (goForWallJump > 0)
            goForWallJump -= 1;
        movementSound();
        ExtraFallGravity();
    }

    void AirMovement()
    {
        if (onGround && goForJump > 0)
        {
            goForWallJump = 0;
            goForJump = 0;
            onGround = false;
            groundJumpStep = Time.fixedStepCount;
            rb.velocity = new Vector2(rb.velocity.X, jumpForce);
        }
        else if (!onGround && onWall && goForWallJump >= 1)
        {
            goForWallJump = 0;
            goForJump = 0;
            StartCoroutine(WalJumpSubRoutine());
            Flip();
            var v = Vector2.Zero;
            // The push is given per step of 0.02 s: 6 × 50 × 0.02 = 6 units per second away from the wall.
            if (rightWall)
                v = new Vector2(horizontalJumpForce * -50f * Time.fixedDeltaTime, jumpForce / 1.2f);
            else if (leftWall)
                v = new Vector2(horizontalJumpForce * 50f * Time.fixedDeltaTime, jumpForce / 1.2f);
            rb.velocity = v;
        }
    }

    /// <summary>Steering lock after a wall jump; holding towards a wall still touched ends it early.</summary>
    IEnumerator<Wait> WalJumpSubRoutine()
    {
        float tempWallJump = wallJumpDuration;
        bool sair = false;
        while (tempWallJump > 0)
        {
            if (onGround)
            {
                tempWallJump = 0;
                canMove = true;
            }
            else
            {
                if (rb.velocity.X * direction < 0)
                    Flip();
                if ((ButtonLeftDown && leftWall) || (ButtonRightDown && rightWall))
                    sair = true;
                tempWallJump -= 1;
                if (sair && wallJumpDuration - 9 < tempWallJump && tempWallJump < wallJumpDuration - 2)
                {
                    var v = rb.velocity;
                    rb.velocity = new Vector2(v.X, v.Y * 0.95f);
                    tempWallJump = 0;
                    canMove = true;
                }
                else
                    canMove = false;
            }
            yield return Wait.EndOfFrame;
        }
        canMove = true;
    }

    void movementSound()
    {
        if (MathF.Abs(horizontal) > 0.2f && canDust)
            sound?.PlaystepGroundSound();
    }

    /// <summary>Falls slower than <see cref="maxJumpFallSpeed"/> get extra gravity, so jumps come down quickly.</summary>
    void ExtraFallGravity()
    {
        var v = rb.velocity;
        if (v.Y > maxJumpFallSpeed && v.Y < 0)
            rb.velocity = v + new Vector2(0, Physics2D.For(Engine).gravity.Y * fallMultiplier * Time.fixedDeltaTime);
    }
}
