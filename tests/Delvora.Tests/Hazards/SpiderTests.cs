/*
 * Checks the life of a ceiling spider: it hangs, drops when the hero is near, climbs back, hurts
 * him on landing, and can be struck, stomped or killed. Each test places one spider in a small
 * room through the shared helper, then lures it by standing the hero under it or 0.6 beside its
 * path, the distance at which it comes down without landing on him. Conditions are polled step by
 * step, since the spider's own script and the physics decide when it moves.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Hazards;

/// <summary>A spider hanging from the ceiling on its thread, placed from its template as the object placer places it.</summary>
public class SpiderTests
{
    // Floor on row 0, ceiling on row 6; the spider hangs in cell (8, 5), under the ceiling.
    static readonly string[] Room =
    [
        "##################",
        "#................#",
        "#................#",
        "#................#",
        "#................#",
        "#H...............#",
        "##################",
    ];

    /// <summary>
    /// Works out to (5.78, 4.02), just 0.06 under the ceiling at 4.08. This is the anchor's place;
    /// the body hangs from it and moves on its own.
    /// </summary>
    static readonly Vector3 SpiderAt = HazardCave.Cell(8, 5) + new Vector3(0.34f, 0.62f, 0);
    const float Ceiling = 6 * HazardCave.CellSize;
    const float Floor = HazardCave.CellSize;

    /// <summary>
    /// Names the parts of the spawned object by child order: child 1 of the anchor is the body and
    /// child 1 of the body is the thread. Reordering the template's children would break these
    /// lookups. Lives belong to the anchor's EnemieManager, while the script and rigid body sit on
    /// the moving body.
    /// </summary>
    sealed class Spider(GameObject anchor)
    {
        public readonly GameObject anchor = anchor;
        public readonly EnemieManager em = anchor.GetComponent<EnemieManager>()!;
        public readonly GameObject body = anchor.transform.GetChild(1).gameObject;
        public EnemieSpider script => body.GetComponent<EnemieSpider>()!;
        public Rigidbody2D rb => body.GetComponent<Rigidbody2D>()!;
        public Transform thread => body.transform.GetChild(1);
        public float Y => body.transform.position.Y;
    }

    /// <summary>
    /// SpawnWithHolder fills the definition, activates the object and starts it, so the spider has
    /// its lives before the first step.
    /// </summary>
    static Spider Place(HazardCave cave) => new(cave.SpawnWithHolder(HazardTemplates.SpiderPath, SpiderAt));

    [Fact]
    public void A_spider_hangs_under_the_ceiling_drops_when_the_hero_passes_below_and_climbs_back()
    {
        using var cave = new HazardCave(Room);
        var spider = Place(cave);
        cave.Step(60);
        float hanging = spider.Y;
        Assert.True(hanging > Ceiling - 0.4f, $"hangs at {hanging:0.00}, the ceiling is at {Ceiling:0.00}");
        Assert.Equal(2, spider.em.life);

        // Beside its path, inside its area: it comes down to the floor without landing on him.
        cave.StandHero(8, 1, shift: 0.6f);
        float lowest = hanging;
        // The lowest point is updated before the test, so a spider still falling can't pass.
        // Climbing means upward gravity and a rise of more than 0.5 above that lowest point, which
        // leaves out a small bounce on the floor.
        Assert.True(cave.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, spider.Y);
            return spider.rb.gravityScale < 0 && spider.Y > lowest + 0.5f;
        }, 300), "the spider never climbed back");
        Assert.True(lowest < Floor + 0.4f, $"it turned back at {lowest:0.00}, above the floor");
        Assert.Equal(3, cave.Hero.life);

        // It climbs all the way and stays up while nobody comes.
        cave.StandHero(2, 1);
        cave.Step(200);
        Assert.True(spider.Y > Ceiling - 0.4f);
        // Taken after 200 steps, when the climb should be over; fifty more steps must leave it
        // unchanged to two decimals.
        float up = spider.Y;
        cave.Step(50);
        Assert.Equal(up, spider.Y, 2);

        // And comes down again on the next visit.
        cave.StandHero(8, 1, shift: 0.6f);
        Assert.True(cave.RunUntil(() => spider.Y < up - 1, 120), "the spider did not drop on the next visit");
    }

    /// <summary>
    /// The thread is centred halfway between anchor and body, and its scale is 1.8 times their
    /// distance. With the body at 3.02 under the anchor at 4.02, the thread's middle is at 3.52 and
    /// its scale 1.8. Both are checked at each step while the spider moves.
    /// </summary>
    [Fact]
    public void The_thread_always_reaches_from_the_anchor_down_to_the_body()
    {
        using var cave = new HazardCave(Room);
        var spider = Place(cave);
        cave.StandHero(8, 1, shift: 0.6f);
        for (int step = 0; step < 80; step++)
        {
            cave.Step();
            float a = SpiderAt.Y, s = spider.Y;
            Assert.Equal(s + (a - s) * 0.5f, spider.thread.position.Y, 3);
            Assert.Equal((a - s) * 1.8f, spider.thread.localScale.Y, 3);
        }
        // Without a real drop the loop would have compared one short thread over and over.
        Assert.True(SpiderAt.Y - spider.Y > 1, "the spider did not come down far enough to tell");
    }

    public enum Strike { none, weapon, projectile }

    /// <summary>
    /// The strike comes after the touch but before the harm. A weapon blow in that gap saves the
    /// hero, a projectile wounds the spider yet he is still hurt, and the case with no strike shows
    /// that the touch does cost him a life.
    /// </summary>
    [Theory]
    [InlineData(Strike.none, true)]
    [InlineData(Strike.weapon, false)]
    [InlineData(Strike.projectile, true)]
    public void A_spider_that_lands_on_the_hero_hurts_him_unless_his_weapon_strikes_it_first(Strike strike, bool hurt)
    {
        using var cave = new HazardCave(Room);
        var spider = Place(cave);
        cave.Step(30);
        cave.StandHero(8, 1);
        // hitCicle turns true at the touch, while the hero's life can still be saved. The spider's
        // lives are read right after it so that a loss can be put down to the strike.
        Assert.True(cave.RunUntil(() => spider.script.hitCicle, 200), "the spider never touched the hero");
        int lifeBefore = spider.em.life;
        if (strike == Strike.weapon)
        {
            cave.Blade(reach: 0.6f, height: 0.6f, up: 0.4f);
            cave.Combat.ButtonAtackDown = true;
        }
        else if (strike == Strike.projectile)
        {
            var shot = cave.Engine.CreateObject("Shot");
            shot.tag = "Projectile";
            shot.transform.position = spider.body.transform.position;
            shot.AddComponent<CircleCollider2D>().isTrigger = true;
        }
        cave.Step(12);

        Assert.Equal(hurt ? 2 : 3, cave.Hero.life);
        if (strike != Strike.none)
            Assert.True(spider.em.life < lifeBefore, "the strike did not reach the spider");
        // The blow uses up the button press, so one press can't strike again later.
        if (strike == Strike.weapon)
            Assert.False(cave.Combat.ButtonAtackDown);
    }

    [Fact]
    public void The_hero_stomping_a_spider_bounces_off_and_takes_one_life_from_it()
    {
        using var cave = new HazardCave(Room);
        var spider = Place(cave);
        cave.StandHero(8, 1, shift: 0.6f);
        Assert.True(cave.RunUntil(() => spider.Y < Ceiling - 1.6f, 200));
        var body = spider.body.transform.position;
        // The spider must be well below the ceiling first, to leave room for the hero 0.9 above
        // it. He is given a downward speed of 3 because PutHero leaves him at rest.
        cave.PutHero(new Vector3(body.X, body.Y + 0.9f, 0));
        cave.Hero.rb.velocity = new Vector2(0, -3);
        Assert.True(cave.RunUntil(() => spider.em.life < 2, 20), "the stomp did not hurt the spider");
        Assert.Equal(1, spider.em.life);
        // The spider is on its way down: the bounce shows against its own speed.
        float parting = cave.Hero.rb.velocity.Y - spider.rb.velocity.Y;
        Assert.True(parting > 2, $"the hero did not bounce off ({parting:0.00} apart)");
        cave.Step(10);
        Assert.Equal(3, cave.Hero.life);
    }

    [Fact]
    public void A_spider_killed_by_the_blade_leaves_a_skull_and_goes_away()
    {
        using var cave = new HazardCave(Room);
        var spider = Place(cave);
        cave.StandHero(8, 1, shift: 0.6f);
        Assert.True(cave.RunUntil(() => spider.Y < Ceiling - 1.6f, 200));
        // He hangs 0.6 to the left at the spider's height. The blade is 1.4 wide and sits at his
        // own x, so it spans about 0.7 to each side and covers the spider's middle.
        cave.PutHero(new Vector3(spider.body.transform.position.X - 0.6f, spider.Y, 0));
        cave.Blade(reach: 1.4f);
        // Without this he would fall away from the spider between the blows.
        cave.Hero.rb.gravityScale = 0;
        // Two blows for two lives. The press is set again each time because a blow that lands
        // clears it.
        for (int blow = 0; blow < 2; blow++)
        {
            cave.Combat.ButtonAtackDown = true;
            cave.Step(3);
        }
        Assert.True(spider.em.dead);
        Assert.Equal(1, cave.Exit.kills);
        Assert.NotNull(spider.em.skull);
        Assert.True(spider.em.skull!.activeSelf);
        // The skull shows at once, but the anchor is switched off some time after the death, so
        // the test waits before looking.
        cave.Step(60);
        Assert.False(spider.anchor.activeSelf);
    }
}
