/*
 * Lets the chasing block loose in a walled room and follows its position and speed. Both tests
 * spawn it from its template through HazardCave and differ in where the hero is. In the first he
 * stands on the same floor, and the block slides into him. In the second a wall stops the block,
 * and he is moved above it to show when it chooses a new direction.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Hazards;

/// <summary>The chasing block, placed from its template as the object placer places it.</summary>
public class ChaseCubeTests
{
    /// <summary>
    /// The post in column 12 is two cells high and stands on the floor, in the way of a block that
    /// slides along row 1.
    /// </summary>
    static readonly string[] Room =
    [
        "##################",
        "#................#",
        "#................#",
        "#................#",
        "#...........#....#",
        "#...........#....#",
        "##################",
    ];

    static Vector3 CubeAt(int column, int row) => HazardCave.Cell(column, row) + new Vector3(0.34f, 0.34f, 0);

    [Fact]
    public void A_block_slides_along_the_floor_to_the_hero_at_its_speed_and_hurts_him()
    {
        using var cave = new HazardCave(Room);
        cave.StandHero(10, 1);
        var cube = cave.SpawnWithHolder(HazardTemplates.ChaseCubePath, CubeAt(2, 1));
        var chase = cube.GetComponent<ChaseCube>()!;
        float y = cube.transform.position.Y;
        // Ten steps let the block reach its full speed. The unchanged height shows that it slides
        // and does not hop or sink.
        cave.Step(10);
        Assert.Equal(chase.speed, cube.GetComponent<Rigidbody2D>()!.velocity.X, 2);
        Assert.Equal(y, cube.transform.position.Y, 3);
        Assert.True(cave.RunUntil(() => cave.Hero.life < 3, 400), "the block never hurt the hero");
        // It started in column 2, so the hero was hurt by a block that had come to him.
        Assert.True(cube.transform.position.X > 5 * HazardCave.CellSize);
    }

    [Fact]
    public void A_block_held_by_a_wall_keeps_pushing_for_its_resting_steps_then_aims_along_the_larger_distance()
    {
        using var cave = new HazardCave(Room);
        // Without gravity he stays beyond the post, where the distance across is much larger than
        // the distance up, so the block aims sideways.
        cave.Hero.rb.gravityScale = 0;
        cave.PutHero(new Vector3(15.5f * HazardCave.CellSize, 1.2f, 0));
        var cube = cave.SpawnWithHolder(HazardTemplates.ChaseCubePath, CubeAt(9, 1));
        var chase = cube.GetComponent<ChaseCube>()!;
        var rb = cube.GetComponent<Rigidbody2D>()!;
        // It runs into the wall at column 12 and stops there.
        float last = 0;
        // At rest means less than 0.001 moved since the last check. The block starts in column 9,
        // so asking for more than 10 cells keeps the moment before it sets off from counting.
        Assert.True(cave.RunUntil(() =>
        {
            float x = cube.transform.position.X;
            bool still = x > 10 * HazardCave.CellSize && MathF.Abs(x - last) < 1e-3f;
            last = x;
            return still;
        }, 200));
        var stopped = cube.transform.position;
        // Its centre rests half its width short of the post's left face.
        Assert.Equal(12 * HazardCave.CellSize - HazardTemplates.ChaseCubeSize.X / 2, stopped.X, 1);

        // The hero is now straight above it: it keeps pushing into the wall until its rest is over.
        cave.PutHero(new Vector3(stopped.X, 4.5f * HazardCave.CellSize, 0));
        int waited = 0;
        // Counts the steps until the block has risen by 0.05; until then its x must not change.
        // The limit of 200 ends the wait if it never turns.
        while (cube.transform.position.Y < stopped.Y + 0.05f && waited < 200)
        {
            Assert.Equal(stopped.X, cube.transform.position.X, 2);
            cave.Step();
            waited++;
        }
        // The range reaches below chase.time because part of the rest may have passed before the
        // stop was noticed.
        Assert.InRange(waited, chase.time - 5, chase.time + 3);
        Assert.Equal(chase.speed, rb.velocity.Y, 2);
        Assert.Equal(0, rb.velocity.X, 3);
    }
}
