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

    // ----- fixed numbers of the controller
    /// <summary>Start of a wall cast, from the hero's centre in world units (mirrored for the left flank).</summary>
    public static readonly Vector2 WallCastFrom = new(0.3f, -0.1f);
    /// <summary>End of a wall cast, from the hero's centre in world units: slanted in and down.</summary>
    public static readonly Vector2 WallCastTo = new(0.25f, -0.5f);
    /// <summary>Share of the rising speed kept when the jump button is released early (variable jump height).</summary>
    public const float JumpCut = 0.5f;
    /// <summary>Share of the gap to the target running speed closed each rendered frame.</summary>
    public const float SteeringLerp = 0.5f;
    /// <summary>Fixed steps per second the wall jump's push is counted in: the push is given per 0.02 s step.</summary>
    public const float WallJumpPushSteps = 50f;
    /// <summary>A wall jump rises at <see cref="jumpForce"/> divided by this.</summary>
    public const float WallJumpLiftDivisor = 1.2f;
    /// <summary>
    /// The wall-landing window of the steering lock, in rendered frames since the wall jump: holding
    /// towards a wall touched after more than the first and before the last ends the lock early.
    /// </summary>
    public const int WallLandingWindowFirst = 2, WallLandingWindowLast = 9;
    /// <summary>Share of the vertical speed kept when the hero lands on a wall inside the window.</summary>
    public const float WallLandingBrake = 0.95f;
    /// <summary>Input above which the hero's feet make step sounds (share of full input).</summary>
    public const float StepSoundInput = 0.2f;

    // ----- tuning (defaults; the hero's scene object may set others)
    /// <summary>Running speed at full input, in units per second.</summary>
    public float speed = 5f;
    /// <summary>Rising speed of a ground jump, in units per second.</summary>
    public float jumpForce = 12f;
    /// <summary>Length of the jump buffer, in fixed steps.</summary>
    public int jumpGapTime = 8;
    /// <summary>Sideways push of a wall jump, in units per second (see <see cref="WallJumpPushSteps"/>).</summary>
    public float horizontalJumpForce = 6f;
    /// <summary>Share of the input that fades each rendered frame in the air after a direction is released.</summary>
    public float decelConst = 0.1f;
    /// <summary>Vertical speed while sliding down a wall, in units per second (negative is down).</summary>
    public float maxFallSpeed = -1f;
    /// <summary>Length of the steering lock after a wall jump, in rendered frames.</summary>
    public int wallJumpDuration = 5;

    // ----- scene values
    /// <summary>Lower end of the band of fall speeds that get extra gravity, in units per second (negative is down).</summary>
    public float maxJumpFallSpeed;
    /// <summary>The extra gravity, as a multiple of world gravity.</summary>
    public float fallMultiplier;
    /// <summary>How fast the input ramps while a direction button is held, in full inputs per second.</summary>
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
        StartCoroutine(decelerations.Take());
    }

    public void UnPressButtonRight()
    {
        ButtonRightDown = false;
        StartCoroutine(decelerations.Take());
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
            rb.velocity = new Vector2(v.X, v.Y * JumpCut);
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

    readonly RoutinePool<Deceleration> decelerations;

    public NewPlayerMovement()
    {
        decelerations = new(() => new Deceleration(this));
        wallJumpLocks = new(() => new WallJumpLock(this));
    }

    /// <summary>
    /// In the air a released direction fades by <see cref="decelConst"/> at each frame's end while
    /// nothing holds a direction; on the ground it stops at once. Several may run at once.
    /// </summary>
    sealed class Deceleration(NewPlayerMovement hero) : ReusableRoutine
    {
        protected override bool Step(int index, out Wait wait)
        {
            wait = Wait.EndOfFrame;
            if (!hero.onGround && hero.horizontal != 0 && !hero.ButtonLeftDown && !hero.ButtonRightDown)
            {
                hero.horizontal += (0 - hero.horizontal) * hero.decelConst;
                return true;
            }
            hero.horizontal = 0;
            return false;
        }
    }

    /// <summary>Two short slanted casts just outside each flank find the walls.</summary>
    public void PhysicsCheck()
    {
        var p = transform.position;
        rightWall = Linecast(new Vector2(p.X + WallCastFrom.X, p.Y + WallCastFrom.Y), new Vector2(p.X + WallCastTo.X, p.Y + WallCastTo.Y));
        leftWall = Linecast(new Vector2(p.X - WallCastFrom.X, p.Y + WallCastFrom.Y), new Vector2(p.X - WallCastTo.X, p.Y + WallCastTo.Y));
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
        v.X += (speed * horizontal - v.X) * SteeringLerp;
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
            StartCoroutine(wallJumpLocks.Take());
            Flip();
            var v = Vector2.Zero;
            // The push is given per step of 0.02 s: 6 × 50 × 0.02 = 6 units per second away from the wall.
            if (rightWall)
                v = new Vector2(horizontalJumpForce * -WallJumpPushSteps * Time.fixedDeltaTime, jumpForce / WallJumpLiftDivisor);
            else if (leftWall)
                v = new Vector2(horizontalJumpForce * WallJumpPushSteps * Time.fixedDeltaTime, jumpForce / WallJumpLiftDivisor);
            rb.velocity = v;
        }
    }

    readonly RoutinePool<WallJumpLock> wallJumpLocks;

    /// <summary>Steering lock after a wall jump, checked at each frame's end; holding towards a wall still touched ends it early.</summary>
    sealed class WallJumpLock(NewPlayerMovement hero) : ReusableRoutine
    {
        float tempWallJump;
        bool sair;

        protected override bool Step(int index, out Wait wait)
        {
            wait = Wait.EndOfFrame;
            if (index == 0)
            {
                tempWallJump = hero.wallJumpDuration;
                sair = false;
            }
            if (!(tempWallJump > 0))
            {
                hero.canMove = true;
                return false;
            }
            if (hero.onGround)
            {
                tempWallJump = 0;
                hero.canMove = true;
            }
            else
            {
                if (hero.rb.velocity.X * hero.direction < 0)
                    hero.Flip();
                if ((hero.ButtonLeftDown && hero.leftWall) || (hero.ButtonRightDown && hero.rightWall))
                    sair = true;
                tempWallJump -= 1;
                if (sair && hero.wallJumpDuration - WallLandingWindowLast < tempWallJump && tempWallJump < hero.wallJumpDuration - WallLandingWindowFirst)
                {
                    var v = hero.rb.velocity;
                    hero.rb.velocity = new Vector2(v.X, v.Y * WallLandingBrake);
                    tempWallJump = 0;
                    hero.canMove = true;
                }
                else
                    hero.canMove = false;
            }
            return true;
        }
    }

    void movementSound()
    {
        if (MathF.Abs(horizontal) > StepSoundInput && canDust)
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
