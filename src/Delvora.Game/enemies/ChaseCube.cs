using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// A block that slides towards the hero along one axis at a time: along the axis of the larger
/// distance to him, locked on the other. It keeps pushing that way and aims again only after it
/// has been (nearly) at rest for <see cref="time"/> steps, so a wall holds it a while before it
/// tries the other way round.
/// </summary>
public sealed class ChaseCube : Component
{

    // ----- tuning (the scene's values)
    public float speed = 1.6f;
    public int time = 25;
    public float restSpeed = 0.03f;

    // ----- references and state
    public Rigidbody2D? rb;
    public Transform? player;
    public int counter;
    public Vector2 velocity;

    protected override void Start()
    {
        rb ??= GetComponent<Rigidbody2D>();
        player = FindWithTag(Tags.Player)?.transform;
    }

    protected override void FixedUpdate()
    {
        if (rb == null || player == null)
            return;
        if (counter > 0 && rb.velocity.Length() < restSpeed)
            counter--;
        if (counter == 0)
        {
            Aim();
            counter = time;
        }
        rb.velocity = velocity;
    }

    void Aim()
    {
        var to = player!.position - transform.position;
        if (MathF.Abs(to.X) > MathF.Abs(to.Y))
        {
            rb!.constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
            velocity = new Vector2(speed * Sign(to.X), 0);
        }
        else
        {
            rb!.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
            velocity = new Vector2(0, speed * Sign(to.Y));
        }
    }

    static float Sign(float v) => v >= 0 ? 1 : -1;
}
