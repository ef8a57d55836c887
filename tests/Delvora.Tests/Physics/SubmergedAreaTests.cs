/*
 * Checks Buoyancy.SubmergedArea against the physics library's ComputeSubmergedArea on the same
 * box, pose and liquid level. Each row of Cases gives one box, and the library's area and centroid
 * serve as the expected values.
 */
using Delvora.Platform.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Delvora.Tests.Physics;

/// <summary>The liquid's own submerged-area sum (it allocates nothing) agrees with the physics library's.</summary>
public class SubmergedAreaTests
{
    public static TheoryData<float, float, float, float, float, int> Cases => new()
    {
        // half width, half height, x, y, angle (radians), level (tenths above the centre)
        { 0.2f, 0.2f, 0, 0, 0, 0 },
        { 0.2f, 0.2f, 1, 3, 0, 1 },
        { 0.4f, 0.1f, -2, 0.5f, 0.6f, -1 },
        { 0.3f, 0.5f, 0, 0, 1.2f, 3 },
        { 0.3f, 0.5f, 0, 0, 2.5f, -4 },
        { 0.2f, 0.2f, 0, 0, 0, 9 },   // wholly under
        { 0.2f, 0.2f, 0, 0, 0.3f, -9 }, // wholly above
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_turned_and_moved_is_cut_by_the_level_as_the_library_cuts_it(float hw, float hh, float x, float y, float angle, int level)
    {
        var box = new PolygonShape(PolygonTools.CreateRectangle(hw, hh), 1f);
        var xf = new AetherTransform(new Vector2(x, y), angle);
        // The level is relative to the box centre. In the second case y is 3 and the level 1, so
        // the surface is at 3.1; the box spans 2.8 to 3.2 and the area under it is 0.4 by 0.3, or
        // 0.12.
        float surface = y + level / 10f;
        var up = new Vector2(0, 1);
        float expected = box.ComputeSubmergedArea(ref up, surface, ref xf, out var expectedCentroid);

        float area = Buoyancy.SubmergedArea(box, surface, xf, out var centroid);

        Assert.Equal(expected, area, 4);
        // With nothing under the surface there is no meaningful centroid, so only the area is
        // compared.
        if (expected > 1e-6f)
        {
            Assert.Equal(expectedCentroid.X, centroid.X, 3);
            Assert.Equal(expectedCentroid.Y, centroid.Y, 3);
        }
    }
}
