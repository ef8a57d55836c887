namespace Delvora.Tools;

/// <summary>The seeds and record counters a sweep over many caves reads from its command line.</summary>
static class SeedRange
{
    /// <summary>The record counters of <paramref name="counterList"/>, or null (with a line on the error output) when the range or the list is wrong.</summary>
    public static int[]? Depths(int from, int to, string counterList)
    {
        int[] depths;
        try
        {
            depths = counterList.Split(',').Select(s => int.Parse(s.Trim())).ToArray();
        }
        catch (FormatException)
        {
            Console.Error.WriteLine("--record-counters must be whole numbers separated by commas");
            return null;
        }
        if (to < from || depths.Any(d => d < 0))
        {
            Console.Error.WriteLine("--to must not be below --from and record counters cannot be negative");
            return null;
        }
        return depths;
    }
}
