using System.Numerics;
using Delvora.Game.LevelGen.Solver;
using Delvora.Tests.Player;

namespace Delvora.Tests.Solver;

/// <summary>
/// The solver's arcs against the real game: for jumps across gaps and onto steps near the limits of
/// the hero's reach, and wall jumps across a shaft onto a ledge, every move the solver would try from
/// the take-off places is played by the headless game with real physics at 90 frames per second,
/// and both must agree on whether the hero can land on the far platform.
/// </summary>
public class ArcAgreementTests
{
    const float Cell = HeroArcs.Cell;
    const float Frame = 1f / 90f;
    static readonly HeroArcs Arcs = HeroArcs.Game;

    // A runway from column 1 to the take-off column 11 on a floor at row 2, a pit of the gap's width
    // (deep, so a short jump never lands), then the far platform, rise cells higher, to the wall.
    const int TakeOff = 11, FloorRow = 6, Width = 34, Height = 18;

    static string[] Ledges(int gap, int rise)
    {
        var rows = new char[Height][];
        for (int r = 0; r < Height; r++)
        {
            rows[r] = new char[Width];
            for (int c = 0; c < Width; c++)
            {
                bool frame = c == 0 || c == Width - 1 || r == 0 || r == Height - 1;
                bool near = c <= TakeOff && r < FloorRow;
                bool far = c > TakeOff + gap && r < FloorRow + rise;
                rows[r][c] = frame || near || far ? '#' : '.';
            }
        }
        return rows.Reverse().Select(r => new string(r)).ToArray();
    }

    static bool OnFar(int gap, (int r, int c) cell, int rise) => cell.c > TakeOff + gap && cell.r == FloorRow + rise;

    [Theory]
    // gap (cells), rise (cells; negative is a drop), can be made
    [InlineData(5, 0, true)]
    [InlineData(6, 0, true)]
    [InlineData(7, 0, false)]
    [InlineData(8, 0, false)]
    [InlineData(4, 2, true)]
    [InlineData(5, 2, true)]
    [InlineData(6, 2, false)]
    [InlineData(1, 3, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, true)]
    [InlineData(4, 3, true)]
    [InlineData(1, 4, false)]
    [InlineData(2, 4, false)]
    [InlineData(7, -3, true)]
    [InlineData(8, -3, false)]
    [InlineData(10, -3, false)]
    public void The_game_and_the_solver_agree_on_which_jumps_can_be_made(int gap, int rise, bool made)
    {
        var rows = Ledges(gap, rise);
        var solver = new CaveSolver(TextCave.Parse(rows));
        var tried = new List<string>();
        bool solverMakes = false, gameMakes = false;
        var gameOnly = new List<string>();
        foreach (var (arc, cell) in Tries())
        {
            bool s = solver.LandingOf(arc, FloorRow, cell) is { } land && OnFar(gap, land, rise);
            bool g = Play(rows, arc, cell) is { } real && OnFar(gap, real, rise);
            solverMakes |= s;
            gameMakes |= g;
            if (s && !g)
                tried.Add($"{arc.kind} {arc.input} from column {cell}: the solver lands, the game does not");
            if (g && !s)
                gameOnly.Add($"{arc.kind} {arc.input} from column {cell}");
        }
        Assert.True(tried.Count == 0, $"gap {gap} rise {rise}:\n" + string.Join("\n", tried));
        Assert.True(solverMakes == gameMakes, $"gap {gap} rise {rise}: solver {solverMakes}, game {gameMakes}; only the game: " + string.Join("; ", gameOnly));
        Assert.Equal(made, gameMakes);
    }

    /// <summary>The moves toward the far platform from the take-off cell and the one before it.</summary>
    static IEnumerable<(HeroArc arc, int cell)> Tries()
    {
        foreach (int cell in (int[])[TakeOff - 1, TakeOff])
            foreach (var arc in Arcs.standing)
                if (arc.input.dir0 >= 0 && arc.input.dir1 >= 0 && arc.input.dir0 + arc.input.dir1 > 0)
                    yield return (arc, cell);
        foreach (var arc in Arcs.running[1].Concat(Arcs.walkOff[1]))
            yield return (arc, TakeOff);
    }

    /// <summary>Plays one move in the real game; the cell where the hero first lands, or null.</summary>
    static (int r, int c)? Play(string[] rows, HeroArc arc, int cell)
    {
        bool running = arc.start.vx != 0;
        int from = running ? cell - Arcs.runUpCells : cell;
        var marked = (string[])rows.Clone();
        int line = rows.Length - 1 - FloorRow;
        marked[line] = marked[line][..from] + "H" + marked[line][(from + 1)..];
        using var cave = new CaveFixture(marked, Frame);
        cave.Settle();
        var hero = cave.Hero;
        int held = 0;
        if (running)
        {
            hero.PressButtonRight();
            held = 1;
            float takeOff = cell * Cell + arc.start.x;
            // Pressed in the frame whose steps bring him to the take-off point.
            if (!cave.RunUntil(() => cave.Position.X + hero.speed * Frame >= takeOff, 400))
                return null;
        }
        return Replay(cave, TextCave.Parse(rows), arc.input, held, airborneAlready: false);
    }

    /// <summary>Feeds the move's input frame by frame; the cell of the first landing after he left the ground.</summary>
    static (int r, int c)? Replay(CaveFixture cave, CaveProblem floor, HeroInput input, int held, bool airborneAlready)
    {
        var hero = cave.Hero;
        bool left = airborneAlready;
        for (int f = 0; f < HeroArcs.MaxSteps * 2; f++)
        {
            int want = input.Dir(f);
            if (want != held)
            {
                if (held < 0)
                    hero.UnPressButtonLeft();
                if (held > 0)
                    hero.UnPressButtonRight();
                if (want < 0)
                    hero.PressButtonLeft();
                if (want > 0)
                    hero.PressButtonRight();
                held = want;
            }
            if (f == input.jumpFrame)
                hero.PressButtonJump();
            if (f == input.releaseFrame && input.jumpFrame >= 0 && f > input.jumpFrame)
                hero.UnPressButtonJump();
            cave.Step();
            if (!hero.onGround && cave.Velocity.Y != 0)
                left = true;
            if (left && hero.onGround && cave.Velocity.Y <= 0.01f)
                return Under(floor, cave.Feet, cave.Position.X);
        }
        return null;
    }

    /// <summary>The place the hero stands on: the cell over the solid cell under his feet nearest his middle.</summary>
    static (int r, int c) Under(CaveProblem floor, float feet, float x)
    {
        int row = HeroArcs.Floor(feet + 0.05f);
        int middle = HeroArcs.Floor(x);
        foreach (int c in (int[])[middle, HeroArcs.Floor(x - HeroTuning.Game.feetHalf), HeroArcs.Floor(x + HeroTuning.Game.feetHalf)])
            if (floor.Solid(row - 1, c))
                return (row, c);
        return (row, middle);
    }

    // A shaft: the left wall at column 3 from the floor up, the hero hanging on it at row 8; across the
    // shaft (width cells) the right side rises to a ledge rise cells above his row, and a deep pit between.
    const int HangRow = 8, WallColumn = 3;

    static string[] Shaft(int width, int rise)
    {
        var rows = new char[Height][];
        for (int r = 0; r < Height; r++)
        {
            rows[r] = new char[Width];
            for (int c = 0; c < Width; c++)
            {
                bool frame = c == 0 || c == Width - 1 || r == 0 || r == Height - 1;
                bool wall = c <= WallColumn && r <= HangRow + 1;
                bool ledge = c > WallColumn + width && r < HangRow + rise;
                rows[r][c] = frame || wall || ledge ? '#' : '.';
            }
        }
        return rows.Reverse().Select(r => new string(r)).ToArray();
    }

    [Theory]
    // shaft width, ledge rise over the hang, can be made
    [InlineData(2, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(3, 2, true)]
    [InlineData(4, 1, true)]
    [InlineData(5, 0, true)]
    [InlineData(5, 1, false)]
    [InlineData(6, 0, false)]
    [InlineData(6, -2, false)]
    [InlineData(8, -4, false)]
    public void The_game_and_the_solver_agree_on_wall_jumps_across_a_shaft(int width, int rise, bool made)
    {
        var rows = Shaft(width, rise);
        var solver = new CaveSolver(TextCave.Parse(rows));
        var tried = new List<string>();
        bool solverMakes = false, gameMakes = false;
        foreach (var arc in Arcs.wallJumps[0])
        {
            bool s = solver.LandingFromWall(arc, HangRow, WallColumn + 1) is { } land && land.c > WallColumn + width && land.r == HangRow + rise;
            bool g = PlayFromWall(rows, arc) is { } real && real.c > WallColumn + width && real.r == HangRow + rise;
            solverMakes |= s;
            gameMakes |= g;
            if (s && !g)
                tried.Add($"{arc.input}: the solver lands, the game does not");
        }
        Assert.True(tried.Count == 0, $"width {width} rise {rise}:\n" + string.Join("\n", tried));
        Assert.True(solverMakes == gameMakes, $"width {width} rise {rise}: solver {solverMakes}, game {gameMakes}");
        Assert.Equal(made, gameMakes);
    }

    static (int r, int c)? PlayFromWall(string[] rows, HeroArc arc)
    {
        var marked = (string[])rows.Clone();
        using var cave = new CaveFixture(marked, Frame);
        var hero = cave.Hero;
        int column = WallColumn + 1;
        hero.transform.position = new Vector3(column * Cell + arc.start.x, HangRow * Cell + arc.start.y, 0);
        hero.rb.velocity = new Vector2(0, arc.start.vy);
        if (hero.direction != arc.start.direction)
            hero.Flip();
        hero.PressButtonLeft();
        cave.Step();
        Assert.True(hero.onWall, "the hero does not hang on the wall");
        return Replay(cave, TextCave.Parse(rows), arc.input, -1, airborneAlready: true);
    }
}
