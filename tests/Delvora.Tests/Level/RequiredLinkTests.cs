/*
 * Reads the log for the line a component writes when a link it needs is unset. Unwired pairs a
 * bare component with the exact line expected; the first theory builds it in an empty engine,
 * steps a few frames and counts that line. The second loads whole scenes and checks that the
 * phrase in Missing does not turn up.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Tests.LevelGen;
using Delvora.Tests.Menus;

namespace Delvora.Tests.Level;

/// <summary>
/// Links the scene builders set are required: a component built without one names it in one log
/// line when it wakes (or at its start operation) instead of looking the object up by its tag.
/// </summary>
public class RequiredLinkTests
{
    /// <summary>
    /// The part shared by the expected lines below. If the log's wording changes, the scene test
    /// would pass without checking anything, but the rows of Unwired spell the phrase out and would
    /// fail.
    /// </summary>
    const string Missing = "its builder did not set";

    /// <summary>
    /// A row holds a label for the failure message, the build step and one expected line. A
    /// component that lacks several links has a row for each line tested, with the same build
    /// repeated. The hero rows call myStart because his links are checked there.
    /// </summary>
    public static TheoryData<string, Action<Engine>, string> Unwired => new()
    {
        { "shared combat state", e => e.CreateObject("VerticalVar").AddComponent<VerticalVar>(), "VerticalVar on \"VerticalVar\": its builder did not set sf" },
        { "shared combat state", e => e.CreateObject("VerticalVar").AddComponent<VerticalVar>(), "VerticalVar on \"VerticalVar\": its builder did not set plmov" },
        { "hero", e => HeroBuilder.Build(e, Vector3.Zero).myStart(), "NewPlayerMovement on \"Hero\": its builder did not set sf" },
        { "hero", e => HeroBuilder.Build(e, Vector3.Zero).myStart(), "NewPlayerMovement on \"Hero\": its builder did not set vertVar" },
        { "hero", e => HeroBuilder.Build(e, Vector3.Zero).myStart(), "NewPlayerMovement on \"Hero\": its builder did not set endGamePortal" },
        { "exit controller", e => e.CreateObject("ExitPortal").AddComponent(new endGamePortal { sf = SceneParts.SaveHolder(e) }), "endGamePortal on \"ExitPortal\": its builder did not set playerMov" },
        { "retry button", e => e.CreateObject("Retry").AddComponent(new EndRetryEvent { sf = SceneParts.SaveHolder(e) }), "EndRetryEvent on \"Retry\": its builder did not set exit" },
        { "ghost's music", e => e.CreateObject("Ghost").AddComponent<GhostPresence>(), "GhostPresence on \"Ghost\": its builder did not set player" },
        { "loot chest", e => e.CreateObject("Chest").AddComponent<lootChest>(), "lootChest on \"Chest\": its builder did not set sf" },
        { "pickup reach", e => e.CreateObject("Pick").AddComponent<pickCollider>(), "pickCollider on \"Pick\": its builder did not set sf" },
        { "pickup reach", e => e.CreateObject("Pick").AddComponent<pickCollider>(), "pickCollider on \"Pick\": its builder did not set endPortal" },
        { "reaper", e => e.CreateObject("Reaper").AddComponent<ReaperScript>(), "ReaperScript on \"Reaper\": its builder did not set player" },
        { "play button", e => e.CreateObject("Play").AddComponent<CallLevelSelector>(), "CallLevelSelector on \"Play\": its builder did not set sf" },
        { "name screen", e => e.CreateObject("Name").AddComponent<UserNameManager>(), "UserNameManager on \"Name\": its builder did not set sf" },
    };

    [Theory]
    [MemberData(nameof(Unwired))]
    public void A_component_built_without_its_link_names_it_once(string kind, Action<Engine> build, string line)
    {
        using var host = new HeadlessHost();
        // Opened before the build, since a component may report as soon as it wakes.
        using var log = new LogCapture();
        build(host.Engine);
        // Several frames, so a line repeated frame by frame would show up as more than one.
        host.Step(3);
        // Matches the whole line, so reports of other missing links are ignored; none and two both
        // fail.
        Assert.True(log.Lines.Count(l => l == line) == 1, $"{kind}: expected one \"{line}\" in [{string.Join(" | ", log.Lines)}]");
    }

    [Theory]
    [InlineData(SceneNames.Jogo)]
    [InlineData(SceneNames.Tutorial)]
    public void The_scenes_wire_every_link(string scene)
    {
        using var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        JogoScene.Register(f.Engine);
        f.WriteRecord();
        using var log = new LogCapture();
        f.Host.Load(scene);
        f.Frames(10);
        // Makes sure the wanted scene is still the current one; a clean log from some other scene
        // would prove nothing.
        Assert.Equal(scene, f.Scene);
        Assert.DoesNotContain(log.Lines, l => l.Contains(Missing, StringComparison.Ordinal));
    }
}
