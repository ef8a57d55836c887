/*
 * Turns command-line options into one cave and reports on it. The action set in Create calls
 * TryChooseCave, which reduces a seed, code or date to a seed, depth and start block, and passes
 * these to Run, which checks them, builds the cave and writes the output. The final map stores its
 * bottom row first, so the text printers walk it backwards, while Json keeps the stored order. The
 * action returns 2 when the choice of cave fails, 1 when Run refuses a value or the picture fails,
 * and 0 otherwise.
 */
using System.CommandLine;
using System.Text;
using System.Text.Json;
using Delvora.Game.LevelGen;
using Delvora.Game.LevelGen.Solver;
using Delvora.Platform;

namespace Delvora.Tools;

/// <summary>
/// <c>cave --seed S [--record-counter R] [--start LINHA,COLUNA] [--cols N] [--json] [--png FILE] [--solve]</c>:
/// builds the cave a level with that seed would build (the run's depth R picks the difficulty, the walk
/// starts in the given block) and prints its final map with a legend, or everything decided as JSON, or draws it;
/// <c>--solve</c> also says whether the hero can take the totem and reach the exit, and the route's
/// length, and the picture shows the route.
/// </summary>
public static class CaveCommand
{
    public static Command Create()
    {
        // Nullable so that a missing option differs from --seed 0, which is a seed like any other.
        var seed = new Option<int?>("--seed") { Description = "the level's seed (the saved current level)" };
        var code = new Option<string?>("--code") { Description = "a cave code (seed, depth and start block in 8 characters)" };
        var daily = new Option<string?>("--daily") { Description = "the daily cave of a UTC date, YYYY-MM-DD" };
        var record = new Option<int>("--record-counter") { Description = "caves already passed in the run (picks the difficulty)" };
        var start = new Option<string?>("--start") { Description = "start block as LINHA,COLUNA (default 0,0)" };
        // Without the default factory a missing option would read as 0, which Run refuses.
        var cols = new Option<int>("--cols") { Description = "block columns of the maze", DefaultValueFactory = _ => 8 };
        var json = new Option<bool>("--json") { Description = "print everything decided as JSON" };
        var png = new Option<FileInfo?>("--png") { Description = "write a picture of the cave" };
        var content = new Option<DirectoryInfo?>("--content") { Description = "content folder (default: the one beside the tools)" };
        var solve = new Option<bool>("--solve") { Description = "say whether the cave can be finished, and the route's length (drawn with --png)" };
        var command = new Command("cave", "build the cave of a seed and print or draw it") { seed, code, daily, record, start, cols, json, png, content, solve };
        command.SetAction(result =>
        {
            // Nothing is built until the choice has succeeded; the out values mean something only
            // when this returns true.
            if (!TryChooseCave(result.GetValue(seed), result.GetValue(code), result.GetValue(daily),
                    result.GetValue(record), result.GetValue(start), out int s, out int r, out string? b, out string error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            return Run(s, r, b, result.GetValue(cols), result.GetValue(json), result.GetValue(png)?.FullName,
                result.GetValue(content)?.FullName, Console.Out, result.GetValue(solve));
        });
        return command;
    }

    /// <summary>
    /// The cave to build: from exactly one of a seed (with its depth and start block), a cave code
    /// or a daily date.
    /// </summary>
    public static bool TryChooseCave(int? seed, string? code, string? daily, int record, string? start,
        out int chosenSeed, out int chosenRecord, out string? chosenStart, out string error)
    {
        // Filled in for the plain seed first, so that case can return straight away. A code or
        // date replaces all three at the end, which means --record-counter and --start have no
        // effect beside them.
        chosenSeed = seed ?? 0;
        chosenRecord = record;
        chosenStart = start;
        error = "";
        // Counts the sources given: --seed 5 together with --daily makes 2 and no source makes 0,
        // and both are refused because the cave would be ambiguous or unknown.
        int given = (seed != null ? 1 : 0) + (code != null ? 1 : 0) + (daily != null ? 1 : 0);
        if (given != 1)
        {
            error = "give one of --seed, --code or --daily";
            return false;
        }
        CaveCode cave;
        if (code != null)
        {
            if (!CaveCode.TryParse(code, out cave, out string why))
            {
                error = $"--code {code}: {why}";
                return false;
            }
        }
        else if (daily != null)
        {
            if (!DailyCave.TryParseDate(daily, out DateOnly date))
            {
                error = $"--daily must be a date as YYYY-MM-DD, not \"{daily}\"";
                return false;
            }
            cave = DailyCave.Of(date);
        }
        else
            return true;
        chosenSeed = cave.seed;
        chosenRecord = cave.depth;
        // Goes back to text because Run takes the start block as the option's text and parses it
        // itself: block row 0 and column 3 become "0,3".
        chosenStart = $"{cave.startLinha},{cave.startColuna}";
        return true;
    }

    /// <summary>
    /// Returns 0 once the cave is built and printed, even if the solver finds it cannot be
    /// finished; that verdict appears in the output, not in the exit code.
    /// </summary>
    public static int Run(int seed, int recordCounter, string? start, int cols, bool json, string? pngFile, string? contentDir, TextWriter output,
        bool solve = false)
    {
        if (!TryParseStart(start, out int linha, out int coluna))
        {
            Console.Error.WriteLine("--start must be LINHA,COLUNA (two whole numbers)");
            return 1;
        }
        if (cols < 1 || cols > 1000)
        {
            Console.Error.WriteLine("--cols must be from 1 to 1000");
            return 1;
        }
        if (recordCounter < 0)
        {
            Console.Error.WriteLine("--record-counter cannot be negative");
            return 1;
        }
        // Content is loaded after the cheap checks, so a wrong number is reported without touching
        // the content folder.
        var assets = contentDir == null ? Assets.Default() : new Assets(contentDir);
        var cave = new CaveBuilder(assets).Build(new SharedRandom(), seed, recordCounter, linha, coluna, cols);
        // Stays null without --solve, and the null then tells both the picture and the text below
        // to leave the route out.
        var solved = solve ? CaveSolver.Solve(CaveProblem.From(cave)) : null;
        // The picture comes before the printed map, so when it cannot be written the command ends
        // with nothing on its output.
        if (pngFile != null && !OutputFile.TryWrite(pngFile, () => CavePicture.Write(assets, cave, pngFile, solved), Console.Error))
            return 1;
        // The addition binds tighter than the conditional, so the blank line and the legend belong
        // to the text form alone and the JSON stays free of them.
        output.Write(json ? Json(cave) : Text(cave) + "\n" + Legend);
        if (solved != null)
        {
            output.Write(Describe(solved));
            if (!solved.solvable && !json)
                output.Write(Reached(cave));
        }
        return 0;
    }

    /// <summary>The map with every place the hero can stand on marked '*', the totem 'T' and the exit 'E'.</summary>
    public static string Reached(CaveBuilder.Cave cave)
    {
        // Solves the cave anew from its content, because a SolveResult is not passed in; the cells
        // come back as (row, column) pairs and are looked up as such below.
        var problem = CaveProblem.From(cave);
        var reached = new CaveSolver(problem).Reachable();
        var l = cave.layout;
        var sb = new StringBuilder("places the hero can stand on (*), the totem (T), the exit (E):\n");
        for (int r = l.Rows - 1; r >= 0; r--)
        {
            for (int c = 0; c < l.Columns; c++)
            {
                // Tests the centre of the cell, so column 2 is probed at 2.5 cell sizes. A box
                // shows up in the cells whose centre lies strictly inside it, and a box that
                // covers no centre leaves no letter.
                float x = (c + 0.5f) * CaveGeometry.CellSize, y = (r + 0.5f) * CaveGeometry.CellSize;
                bool In(Box b) => x > b.x0 && x < b.x1 && y > b.y0 && y < b.y1;
                // The order of the tests is the priority: the totem hides the exit, both hide the
                // star, and the star hides the map's own character.
                sb.Append(In(problem.key) ? 'T' : In(problem.exit) ? 'E' : reached.Contains((r, c)) ? '*' : Glyph(l.finalMap[r][c]));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The verdict, and the route move by move.</summary>
    public static string Describe(SolveResult solved)
    {
        var sb = new StringBuilder();
        sb.Append(solved.Verdict).Append('\n');
        // An empty route prints no moves, which leaves the verdict line alone.
        for (int i = 0; i < solved.route.Count; i++)
        {
            var step = solved.route[i];
            // Needs at least one point in the step; the last one is where the move ends.
            var end = step.points[^1];
            // Prints row before column, with half a unit taken off y before it is floored: an end
            // at x 12.3, y 4.6 prints (4, 12), and at y 4.2 it prints (3, 12).
            sb.Append($"  {i + 1,3} {step.kind,-10} to cell ({HeroArcs.Floor(end.y - 0.5f)}, {HeroArcs.Floor(end.x)})");
            if (step.takesTotem)
                sb.Append(" - takes the totem");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// No text means block 0,0. Otherwise exactly two whole numbers are needed, with spaces allowed
    /// around them: "3, 4" gives 3 and 4, while "3" and "3,4,5" fail.
    /// </summary>
    static bool TryParseStart(string? text, out int linha, out int coluna)
    {
        // Set up front because the && below may stop before either number is parsed, and out
        // parameters need a value on every way out.
        linha = coluna = 0;
        if (string.IsNullOrEmpty(text))
            return true;
        string[] parts = text.Split(',');
        return parts.Length == 2 && int.TryParse(parts[0].Trim(), out linha) && int.TryParse(parts[1].Trim(), out coluna);
    }

    /// <summary>What the characters of the text map stand for; printed under the map.</summary>
    public const string Legend =
        "# solid ground    . open space    ~ liquid (a pool's water, lava or acid)\n" +
        ", open space kept clear (start and end rooms, the air over lava and acid)\n" +
        "B a breakable object    2-9 template marks for object placement (not drawn)\n" +
        "The top row is the cave's ceiling; each block of the maze is 10 x 10 cells.\n";

    /// <summary>One character per cell code, rows top first.</summary>
    public static char Glyph(int code) => code switch
    {
        0 => '.',
        1 => '#',
        3 => '~',
        4 => ',',
        -1 => 'B',
        _ when code is >= 2 and <= 9 => (char)('0' + code),
        _ => '?',
    };

    public static string Text(CaveBuilder.Cave cave)
    {
        var l = cave.layout;
        var sb = new StringBuilder();
        // Starts at the highest index because row 0 is the bottom of the cave and the ceiling has
        // to be printed first.
        for (int r = l.Rows - 1; r >= 0; r--)
        {
            foreach (int v in l.finalMap[r])
                sb.Append(Glyph(v));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes everything on a single line ended by a newline. Property names and array order form
    /// the output format, so whatever reads it depends on both.
    /// </summary>
    public static string Json(CaveBuilder.Cave cave)
    {
        var l = cave.layout;
        using var stream = new MemoryStream();
        // This inner using must end before the stream is read: disposing the writer flushes its
        // buffer, and without that the end of the document would be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", l.seed);
            // A code carries the seed, depth and start block but not the maze's size, so it is
            // given only when the size is the one codes stand for; otherwise the property is null
            // rather than absent.
            var named = new CaveCode(l.seed, cave.world.recordCounter, l.firstLinha, l.firstColuna);
            if (named.Fits && l.blockNumX == CaveCode.BlockColumns && l.blockNumY == CaveCode.BlockRows)
                w.WriteString("code", named.ToString());
            else
                w.WriteNull("code");
            w.WriteNumber("blockNumX", l.blockNumX);
            w.WriteNumber("blockNumY", l.blockNumY);
            Pair(w, "start", l.firstLinha, l.firstColuna);
            Pair(w, "end", l.lastLinha, l.lastColuna);
            // The block arrays (depth, codes, templates, pools) are indexed by block row, then
            // column, with block row 0 at the top of the cave.
            w.WriteStartArray("depth");
            foreach (int[] row in l.matrix)
                Ints(w, row);
            w.WriteEndArray();
            w.WriteStartArray("codes");
            foreach (string[] row in l.codes)
            {
                w.WriteStartArray();
                foreach (string code in row)
                    w.WriteStringValue(code);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("templates");
            foreach (int[] row in l.templateIndex)
                Ints(w, row);
            w.WriteEndArray();
            w.WriteStartArray("pools");
            foreach (float?[] row in l.poolHeights)
            {
                w.WriteStartArray();
                // A block without a pool writes null instead of being skipped, so the position in
                // the array still tells the column.
                foreach (float? h in row)
                    if (h is float v)
                        w.WriteNumberValue(v);
                    else
                        w.WriteNullValue();
                w.WriteEndArray();
            }
            w.WriteEndArray();
            // Cell rows run from the bottom up, against the direction of the block rows: with 80
            // rows, row 79 lies in block row 0.
            w.WriteStartArray("finalMap");
            for (int r = 0; r < l.Rows; r++)
                Ints(w, l.finalMap[r]);
            w.WriteEndArray();
            w.WriteStartObject("theme");
            w.WriteNumber("level", cave.theme.level);
            w.WriteString("name", cave.theme.name);
            w.WriteEndObject();
            Pair(w, "keyHolder", cave.placer.keyHolderCell.row, cave.placer.keyHolderCell.column);
            w.WriteStartArray("placements");
            // A missing list becomes an empty array, so readers find the property either way.
            foreach (var p in cave.placer.placements ?? [])
            {
                w.WriteStartObject();
                w.WriteString("kind", p.kind);
                w.WriteString("name", p.name);
                Pair(w, "cell", p.row, p.column);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("draws", cave.draws);
            w.WriteEndObject();
        }
        // Safe to read only now that the writer has been disposed and the bytes are complete.
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes two numbers as a named array, in the callers' order of row, then column.
    /// </summary>
    static void Pair(Utf8JsonWriter w, string name, int a, int b)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(a);
        w.WriteNumberValue(b);
        w.WriteEndArray();
    }

    static void Ints(Utf8JsonWriter w, int[] row)
    {
        w.WriteStartArray();
        foreach (int v in row)
            w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
