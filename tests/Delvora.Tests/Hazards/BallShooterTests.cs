/*
 * Puts an enemy with the BallShoot behaviour into a small walled room and follows its ball step by
 * step. Place sets up the enemy and returns its manager and its shooting component, and Shots
 * turns the ball's active flag into a list of shots. The shooter uses one ball object again and
 * again: it is activated for a shot and deactivated when the shot ends. The tests cover the firing
 * rhythm, the distance at which it starts, the flight to the wall and the hit on the hero.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Hazards;

/// <summary>A generic enemy whose definition lists the ball-shooting behaviour, with the shipped spit ball.</summary>
public class BallShooterTests
{
    /// <summary>
    /// Drawn top row first and 18 columns by 7 rows, with columns 1 to 16 and rows 1 to 5 open.
    /// </summary>
    static readonly string[] Room =
    [
        "##################",
        "#................#",
        "#................#",
        "#................#",
        "#................#",
        "#................#",
        "##################",
    ];

    /// <summary>
    /// The upper face of the bottom row, one cell above the world's origin.
    /// </summary>
    const float Floor = HazardCave.CellSize;
    // A generic enemy's body stands 0.34 under its origin.
    static Vector3 OnFloor(int column) => new((column + 0.5f) * HazardCave.CellSize, Floor + 0.36f, 0);

    /// <summary>
    /// The behaviour comes from the components list, and extraObject names the template of the ball
    /// it shoots.
    /// </summary>
    static Enemie Shooter() => new()
    {
        name = "Shooter",
        components = [Enemie.component.BallShoot],
        maxLife = 3,
        extraObject = "Balls/Spit",
    };

    /// <summary>
    /// Counts calls, not time, so Watch has to be called once after each step for the step numbers
    /// in fired to be right.
    /// </summary>
    sealed class Shots
    {
        public readonly List<int> fired = new();
        public readonly List<Vector3> lastSeen = new();
        bool wasActive;
        int step;

        /// <summary>Notes the steps at which the ball comes out, and where it was last seen before it went.</summary>
        public void Watch(GameObject? ball)
        {
            step++;
            bool active = ball != null && ball.activeSelf;
            // Only the change from inactive to active is a new shot. While the ball stays out, its
            // last entry is overwritten, so that after it goes the entry still holds the place
            // where it was last seen.
            if (active && !wasActive)
            {
                fired.Add(step);
                lastSeen.Add(ball!.transform.position);
            }
            else if (active)
                lastSeen[^1] = ball!.transform.position;
            wasActive = active;
        }
    }

    /// <summary>
    /// The facing is set before the first step, and the ball has to exist after that step.
    /// </summary>
    static (EnemieManager em, BallShoot shoot) Place(HazardCave cave, int column, bool facingLeft = false)
    {
        var em = cave.PlaceEnemy(Shooter(), OnFloor(column));
        em.sr!.flipX = facingLeft;
        cave.Step();
        var shoot = em.GetComponent<BallShoot>()!;
        Assert.NotNull(shoot.ball);
        return (em, shoot);
    }

    [Fact]
    public void A_shooter_fires_every_time_per_shoot_steps_plus_the_hold_while_the_hero_is_near()
    {
        using var cave = new HazardCave(Room);
        var (_, shoot) = Place(cave, column: 4, facingLeft: true);
        // The count is already running but not complete when the hero arrives, so the first shot
        // may come early.
        Assert.InRange(shoot.timer, 1, shoot.timePerShoot - 1);
        cave.StandHero(8, 1);
        var shots = new Shots();
        // Long enough for four shots at the slowest: 80 steps to the first and three gaps of at
        // most 85 make 335.
        for (int i = 0; i < 420; i++)
        {
            cave.Step();
            shots.Watch(shoot.ball);
        }
        Assert.True(shots.fired.Count >= 4, $"{shots.fired.Count} shots");
        // The first comes within the first count (and the 0.2 s the shooter takes to notice the hero).
        Assert.InRange(shots.fired[0], 1, shoot.timePerShoot + 10);
        // Pairs each shot with the next: shots at steps 60, 143 and 226 give gaps of 83 and 83,
        // which is 70 + 10 + 3.
        var gaps = shots.fired.Zip(shots.fired.Skip(1), (a, b) => b - a).ToList();
        // 70 steps of count, the 0.19 s hold (10 steps) and the 0.05 s before the count restarts (3 steps).
        Assert.All(gaps, g => Assert.InRange(g, shoot.timePerShoot + 10, shoot.timePerShoot + 15));
        // Each gap has the same length, so the rhythm does not drift.
        Assert.Equal(gaps.Min(), gaps.Max());
    }

    [Fact]
    public void A_shooter_never_fires_while_the_hero_is_farther_than_six_and_starts_once_he_comes_near()
    {
        using var cave = new HazardCave(Room);
        var (em, shoot) = Place(cave, column: 2, facingLeft: true);
        // The 6.3 across is over the limit whatever the height, and without gravity he does not
        // fall from where he is put.
        cave.PutHero(new Vector3(OnFloor(2).X + 6.3f, 3, 0));
        cave.Hero.rb.gravityScale = 0;
        var shots = new Shots();
        // More than four full counts of 70 steps, so a shooter that ignored the distance would
        // have fired.
        for (int i = 0; i < 300; i++)
        {
            cave.Step();
            shots.Watch(shoot.ball);
        }
        Assert.True(em.distToPlayer > 6);
        Assert.Empty(shots.fired);

        // With 4 across and less than 3 up, the distance is under 5.
        cave.PutHero(new Vector3(OnFloor(2).X + 4f, 3, 0));
        // These 80 steps hold one shot at most, since the next comes at least 80 steps after the
        // first.
        for (int i = 0; i < shoot.timePerShoot + 10; i++)
        {
            cave.Step();
            shots.Watch(shoot.ball);
        }
        Assert.Single(shots.fired);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_is_held_a_moment_then_flies_the_way_the_shooter_faces_at_four_through_water_and_enemies_to_the_wall(bool facingLeft)
    {
        using var cave = new HazardCave(Room);
        // Turns the layout round with the facing. To the right, the hero stands in column 5, the
        // water in 10 and the bystander in 13; to the left they are in 11, 6 and 3.
        int side = facingLeft ? -1 : 1;
        var (em, shoot) = Place(cave, column: 8, facingLeft);
        // The hero behind the shooter; water and another enemy on the ball's way.
        cave.StandHero(8 - 3 * side, 1);
        var water = cave.Spawn("Liquids/Water", OnFloor(8 + 2 * side));
        var other = cave.PlaceEnemy(new Enemie { name = "Bystander", maxLife = 1 }, OnFloor(8 + 5 * side));
        var ball = shoot.ball!;
        var ballRb = ball.GetComponent<Rigidbody2D>()!;
        Assert.True(cave.RunUntil(() => ball.activeSelf, shoot.timePerShoot + 20), "no shot");

        // Held at the mouth with its collider off for the hold.
        for (int i = 0; i < 8; i++)
        {
            // Eight steps are checked, which stays inside the hold of about ten.
            Assert.Equal(em.transform.position.X, ball.transform.position.X, 3);
            Assert.False(shoot.ballColl!.enabled);
            cave.Step();
        }
        Assert.True(cave.RunUntil(() => ballRb.velocity.X != 0, 10));
        Assert.Equal(4f * side, ballRb.velocity.X, 3);
        Assert.Equal(0, ballRb.velocity.Y, 3);

        // The inner face of the wall ahead: the right edge of column 0, or the left edge of column
        // 17.
        float wall = facingLeft ? HazardCave.CellSize : 17 * HazardCave.CellSize;
        var shots = new Shots();
        // Watched once before the run, so that lastSeen has an entry from the start of the flight.
        shots.Watch(ball);
        Assert.True(cave.RunUntil(() =>
        {
            shots.Watch(ball);
            return !ball.activeSelf;
        }, 200), "the ball never stopped");
        Assert.True(MathF.Abs(shots.lastSeen[0].X - wall) < 0.3f, $"the ball went at {shots.lastSeen[0].X:0.00}, the wall is at {wall:0.00}");
        // The bystander has a single life, so one hit would have killed it. The hero behind the
        // shooter keeps his three.
        Assert.False(other.dead);
        Assert.Equal(3, cave.Hero.life);
        Assert.True(water.activeSelf);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void A_ball_that_reaches_the_hero_is_taken_away_and_hurts_him_unless_he_parries(bool attacking, int lifeAfter)
    {
        using var cave = new HazardCave(Room);
        // Faces right by default, so the hero in column 8 stands in the ball's way.
        var (_, shoot) = Place(cave, column: 4);
        cave.StandHero(8, 1);
        var ball = shoot.ball!;
        Assert.True(cave.RunUntil(() => ball.activeSelf, shoot.timePerShoot + 20), "no shot");
        float reached = 0;
        Assert.True(cave.RunUntil(() =>
        {
            // Pressed anew at each check, so that an attack is under way whenever the ball
            // arrives.
            if (attacking)
                cave.Combat.ButtonAtackDown = true;
            // Read only while the ball is out, so the value left is the place where it went.
            if (ball.activeSelf)
                reached = ball.transform.position.X;
            return !ball.activeSelf;
        }, 120), "the ball never reached the hero");
        // Gives the hit time to take effect before his life is read: 2 of 3 after a hit, 3 after a
        // parry.
        cave.Step(12);
        Assert.True(MathF.Abs(reached - cave.HeroAt.X) < 0.6f, $"the ball went at {reached:0.00}, the hero stands at {cave.HeroAt.X:0.00}");
        Assert.Equal(lifeAfter, cave.Hero.life);
    }
}
