namespace Delvora.Tests.Player;

/// <summary>
/// What the tuning must allow in the caves, played at the game's 90 frames per second: a jump
/// clears a three-cell step (and not a four-cell one), and wall jumps climb a shaft.
/// </summary>
public class ReachTests
{
    const float Frame = 1f / 90f;
    const float Cell = CaveFixture.Cell;

    /// <summary>A floor with a step <paramref name="height"/> cells high from column 14 on; the hero at column 4.</summary>
    static string[] Step(int height)
    {
        var rows = new string[12];
        for (int y = 0; y < rows.Length; y++)
        {
            var line = new char[24];
            for (int x = 0; x < line.Length; x++)
            {
                bool wall = x == 0 || x == line.Length - 1 || y == 0 || y == rows.Length - 1;
                bool step = x >= 14 && y <= height;
                line[x] = wall || step ? '#' : '.';
            }
            if (y == 1)
                line[4] = 'H';
            rows[rows.Length - 1 - y] = new string(line);
        }
        return rows;
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_running_jump_clears_a_three_cell_step(int height, bool clears)
    {
        using var cave = new CaveFixture(Step(height), Frame);
        cave.Settle();
        float stepTop = (1 + height) * Cell;
        const float wallX = 14 * Cell;
        cave.Hero.PressButtonRight();
        Assert.True(cave.RunUntil(() => cave.Position.X > wallX - 1.2f, 400));
        cave.Hero.PressButtonJump();
        cave.Step(120);

        bool onTop = cave.Hero.onGround && cave.Feet > stepTop - 0.05f && cave.Position.X > wallX;
        Assert.Equal(clears, onTop);
    }

    static string[] Shaft(int width, int depth)
    {
        var rows = new List<string> { "#" + new string('.', 18) + "#" };
        rows.Add("#" + new string('.', 18) + "#");
        rows.Add("#" + new string('.', 18) + "#");
        for (int i = 0; i < depth; i++)
        {
            string gap = i == depth - 1 ? "H" + new string('.', width - 1) : new string('.', width);
            rows.Add("########" + gap + new string('#', 12 - width));
        }
        rows.Add(new string('#', 20));
        return rows.ToArray();
    }

    /// <summary>Plays the shaft as a player would: at each wall contact in the air, jump and hold away from that wall.</summary>
    static bool Climb(CaveFixture cave, float goal, int maxFrames, out int frames)
    {
        var hero = cave.Hero;
        hero.PressButtonJump();
        hero.PressButtonRight();
        int cooldown = 0;
        for (frames = 0; frames < maxFrames; frames++)
        {
            if (cave.Feet > goal)
                return true;
            if (!hero.onGround && hero.onWall && cooldown <= 0)
            {
                hero.UnPressButtonJump();
                hero.PressButtonJump();
                bool fromLeft = hero.leftWall;
                hero.UnPressButtonLeft();
                hero.UnPressButtonRight();
                if (fromLeft)
                    hero.PressButtonRight();
                else
                    hero.PressButtonLeft();
                cooldown = 6;
            }
            cooldown--;
            cave.Step();
        }
        return false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Wall_jumps_climb_a_one_block_shaft(int width)
    {
        // Ten cells deep, like a block's vertical passage.
        using var cave = new CaveFixture(Shaft(width, 10), Frame);
        cave.Settle();
        float top = 11 * Cell;
        Assert.True(Climb(cave, top, 900, out int frames), $"did not climb a {width}-cell shaft (feet at {cave.Feet:0.00} of {top:0.00})");
        Assert.True(frames < 600, $"the climb took {frames} frames");
    }
}
