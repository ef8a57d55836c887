/*
 * Compares the shipped trap pictures with what the trap code expects of them. Sheet loads a
 * picture and refuses a fallback, so the checks after it run on real art. One test looks up state
 * names, and the other two compare picture heights in world units with the distances they have to
 * span.
 */
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Hazards;

/// <summary>The traps' pictures have the states their components play, and the sizes their placement counts on.</summary>
public class HazardArtTests
{
    static readonly Assets Content = Assets.Default();

    /// <summary>
    /// A sheet that cannot be loaded still comes back, marked as a fallback, so without this check
    /// a test could measure the wrong picture.
    /// </summary>
    static SpriteSheet Sheet(string path)
    {
        var sheet = SpriteSheetLoader.Load(Content, path);
        Assert.False(sheet.IsFallback, $"{path} did not load");
        return sheet;
    }

    /// <summary>
    /// Names come from the components' constants where there are any, so a changed constant is
    /// checked against the art at once.
    /// </summary>
    public static TheoryData<string, string[]> States() => new()
    {
        { HazardTemplates.SheetFolder + "web", ["idle", HazardTemplates.WebShakeState] },
        { HazardTemplates.SheetFolder + "dropper", [droperSense.RestState, dropController.BreakState] },
        { HazardTemplates.SheetFolder + "spider", ["idle"] },
        { HazardTemplates.SheetFolder + "chaseBlock", ["idle"] },
        { HazardTemplates.SheetFolder + "spit", ["idle"] },
        { HazardTemplates.SheetFolder + "fireball", ["idle"] },
        { HazardTemplates.SurfaceSheet, ["waterStill", "lavaStill", "acidStill", "WaterRiple", "LavaRiple", "AcidRiple"] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_sheet_has_the_states_its_trap_plays(string path, string[] states)
    {
        var sheet = Sheet(path);
        // Gathers the missing names first, so that one failure lists them all.
        var missing = states.Where(s => !sheet.HasAnimation(s)).ToList();
        Assert.True(missing.Count == 0, $"{path} lacks {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_thread_stretched_by_the_spiders_scale_reaches_its_anchor()
    {
        var thread = Sheet(HazardTemplates.SheetFolder + "thread").First;
        // The height times the scale must come to one unit, to one decimal: a thread 0.25 high
        // would need a scale of 4.
        float length = thread.WorldHeight;
        Assert.Equal(1f, length * new EnemieSpider().threadScale, 1);
    }

    [Fact]
    public void The_icicle_reaches_from_its_tip_up_to_the_ceiling_it_hangs_from()
    {
        var icicle = Sheet(HazardTemplates.SheetFolder + "dropper").First;
        // The height of the first frame, which is the icicle before it breaks.
        float top = icicle.WorldHeight;
        // The placement point lies 0.86 under the ceiling; the picture may reach a pixel into the rock.
        Assert.InRange(top, 0.86f, 0.86f + 1.5f / PaletteGrid.DefaultPixelsPerUnit);
    }
}
