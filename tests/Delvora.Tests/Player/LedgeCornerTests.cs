using System.Numerics;
using Delvora.Game.Player;

namespace Delvora.Tests.Player;

/// <summary>
/// The hero dropped beside a one-cell gap, his body reaching over the ledge's corner by a sliver
/// or by more: he never comes to rest where his feet feel no ground, so he can always jump.
/// </summary>
public class LedgeCornerTests
{
    // The gap is column 5, two cells deep, with a floor at its bottom.
    static readonly string[] GapRoom =
    [
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#..........#",
        "#####.######",
        "#####.######",
        "############",
    ];

    const float GapLeft = 5 * CaveFixture.Cell;
    const float LedgeTop = 3 * CaveFixture.Cell;

    // 0.0075 is the overlap a start portal's point gave over a gap in a start room.
    [Theory]
    [InlineData(0.0075f)]
    [InlineData(0.03f)]
    [InlineData(0.08f)]
    [InlineData(0.12f)]
    [InlineData(0.2f)]
    public void Dropped_with_the_body_over_a_ledge_corner_the_hero_stands_on_it_or_falls_into_the_gap(float overlap)
    {
        using var cave = new CaveFixture(GapRoom);
        float x = GapLeft - overlap + HeroBuilder.BodySize.X / 2;
        cave.Hero.transform.position = new Vector3(x, LedgeTop + HeroBuilder.SoleDepth + 1f, 0);
        cave.Step(400);

        Assert.True(cave.Hero.onGround, $"the hero hangs at ({cave.Position.X:F4}, {cave.Feet:F3}) with his feet off the ground");
        Assert.True(MathF.Abs(cave.Velocity.Y) < 0.01f);
        cave.Hero.PressButtonJump();
        cave.Step(10);
        Assert.True(cave.Velocity.Y > 1f || cave.Feet > LedgeTop + 0.2f, "the hero could not jump from where he came to rest");
    }
}
