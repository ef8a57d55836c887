using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The ball-shooting behaviour, added by a definition that lists it. While the hero is within
/// <see cref="range"/>, it counts fixed steps and every <see cref="timePerShoot"/> of them holds
/// its ball (the definition's <c>extraObject</c>, kept as its child) for a moment, then throws it
/// straight ahead at <see cref="ballSpeed"/>, the way its sprite faces.
/// </summary>
public sealed class BallShoot : Component
{

    // ----- tuning
    public float range = 6;
    public float holdTime = 0.19f;
    public float holdStep = 0.01f;
    public float releaseTime = 0.05f;
    public float ballSpeed = 4;
    public int timePerShoot = 70;

    // ----- found before the first update
    public Enemie? enem;
    public EnemieManager? em;
    public GameObject? ball;
    public Rigidbody2D? ballRb;
    public CircleCollider2D? ballColl;
    public SpriteRenderer? sr;

    // ----- state
    public int timer;

    protected override void Start()
    {
        em = GetComponent<EnemieManager>();
        enem = em?.enem;
        sr = GetComponent<SpriteRenderer>();
        if (enem?.extraObject is not { Length: > 0 } path)
        {
            Log.Warn($"enemy \"{enem?.name}\" shoots balls but its definition names no ball (extraObject)");
            return;
        }
        ball = Engine.Instantiate(path, transform.position, 0, transform);
        if (ball == null)
            return;
        ball.tag = Tags.Ball;
        ball.layer = Layers.Ball;
        ball.SetActive(false);
        ballRb = ball.GetComponent<Rigidbody2D>();
        ballColl = ball.GetComponent<CircleCollider2D>();
        if (ballRb == null || ballColl == null)
            Log.Warn($"ball \"{path}\" has no physics body or circle collider; enemy \"{enem.name}\" cannot throw it");
        timer = Random.Range(1, timePerShoot);
    }

    protected override void FixedUpdate()
    {
        if (em == null || em.distToPlayer > range || ball == null || ballRb == null || ballColl == null)
            return;
        timer--;
        if (timer != 0)
            return;
        ballColl.enabled = false;
        ballRb.velocity = Vector2.Zero;
        ball.transform.position = transform.position;
        ball.SetActive(true);
        StartCoroutine(Fire());
    }

    IEnumerator<Wait> Fire()
    {
        ballRb!.gravityScale = 0;
        // Held at the mouth for the hold time of game time, however the frames fall.
        float release = Time.time + holdTime;
        while (true)
        {
            ball!.transform.position = transform.position;
            yield return Wait.Seconds(holdStep);
            if (Time.time >= release)
                break;
        }
        ballRb.velocity = new Vector2(sr is { flipX: true } ? -ballSpeed : ballSpeed, 0);
        yield return Wait.Seconds(releaseTime);
        ballColl!.enabled = true;
        timer = timePerShoot;
    }
}
