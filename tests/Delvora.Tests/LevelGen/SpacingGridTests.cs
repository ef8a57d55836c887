/*
 * Checks that SpacingGrid.AnyCloser gives the same answer as the linear scan in
 * ObjectPlacer.checkDistance, with both holding the same growing set of points.
 */
using System.Numerics;
using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

public class SpacingGridTests
{
    [Theory]
    [InlineData(1.5f)]
    [InlineData(28f)]
    [InlineData(150f)]
    [InlineData(0f)]
    public void The_grid_answers_as_a_scan_of_every_earlier_match(float widest)
    {
        var random = new SharedRandom(7);
        var grid = new SpacingGrid(MathF.Sqrt(widest));
        var all = new List<Vector3>();
        for (int i = 0; i < 400; i++)
        {
            // Cell corners of a 0.68 grid, as placement produces them, some negative.
            var p = new Vector3(random.Range(-30, 60) * 0.68f, random.Range(-20, 20) * 0.68f, 0);
            // The grid is built from the square root of widest, while limits run up to 1.5 times
            // widest, or up to 6 when widest is 0, so some queries reach past the width it was
            // built for.
            float limit = random.Range(0f, Math.Max(widest, 4f) * 1.5f);
            Assert.Equal(!ObjectPlacer.checkDistance(all, p, limit), grid.AnyCloser(p, limit));
            if (random.value < 0.5f)
            {
                // Both collections must gain the same point, or later answers could differ for no
                // fault of the grid.
                grid.Add(p);
                all.Add(p);
            }
        }
        // Guards the test itself: the list must have outgrown ScanLimit by the end.
        Assert.True(all.Count > SpacingGrid.ScanLimit);
    }
}
