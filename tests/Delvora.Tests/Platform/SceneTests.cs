/*
 * Checks scene changes through a headless host with two registered scenes, each building a probe
 * that writes its callbacks to a shared journal and a tagged "sound" object. The journal gives the
 * exact order of teardown and setup around a load. The sound objects show how one instance lives
 * on across scenes while a later copy gives way. The last tests cover a background load held
 * before activation and a scene name that was not registered.
 */
using Delvora.Platform;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Platform;

public class SceneTests
{
    /// <summary>Survives loads; a later copy finds the older one by tag and removes itself.</summary>
    sealed class Keeper : Component
    {
        public int Value;
        /// <summary>
        /// The object finds itself by tag too, so it is skipped. Objects already being destroyed
        /// are skipped as well: giving way to one of those would leave no keeper at all. The early
        /// return keeps the surplus copy from being marked to survive loads.
        /// </summary>
        protected override void Awake()
        {
            foreach (var other in Engine.FindGameObjectsWithTag("Sounds"))
                if (other != gameObject && !other.IsDestroying)
                {
                    Destroy(gameObject);
                    return;
                }
            Engine.DontDestroyOnLoad(gameObject);
        }
    }

    static HeadlessHost WithScenes(List<string> journal)
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var e = host.Engine;
        e.Scenes.Register("MainMenu", eng =>
        {
            eng.CreateObject("menu").AddComponent(new Probe { Journal = journal, Label = "menu" });
            var keeper = eng.CreateObject("sound");
            // The tag is set before the component is added, so the object can already be found by
            // it when Awake runs.
            keeper.tag = "Sounds";
            keeper.AddComponent<Keeper>();
        });
        e.Scenes.Register("Jogo", eng =>
        {
            eng.CreateObject("level").AddComponent(new Probe { Journal = journal, Label = "level" });
            var keeper = eng.CreateObject("sound");
            keeper.tag = "Sounds";
            keeper.AddComponent<Keeper>();
        });
        return host;
    }

    [Fact]
    public void A_scene_load_takes_effect_after_the_frame_and_old_objects_are_destroyed_first()
    {
        var journal = new List<string>();
        using var host = WithScenes(journal);
        host.Load("MainMenu");
        host.Step();
        // Dropping the menu's own start-up entries leaves only the frame of the switch in the
        // journal.
        journal.Clear();
        var loader = host.Engine.CreateObject("loader");
        loader.AddComponent(new ActionOnUpdate(() => host.Engine.Scenes.LoadScene("Jogo")));
        host.Step();
        Assert.Equal("Jogo", host.Engine.Scenes.ActiveSceneName);
        // The load is asked for during Update, yet the menu still gets its LateUpdate. Only then
        // is it disabled and destroyed, and the level wakes after that. The level's Start is
        // absent because it comes with the next step.
        Assert.Equal(["menu:FixedUpdate", "menu:Update", "menu:LateUpdate", "menu:OnDisable", "menu:OnDestroy", "level:Awake", "level:OnEnable"], journal);
        host.Step();
        Assert.Contains("level:Start", journal);
    }

    [Fact]
    public void A_surviving_object_keeps_its_state_and_a_second_copy_removes_itself()
    {
        var journal = new List<string>();
        using var host = WithScenes(journal);
        host.Load("MainMenu");
        var first = host.Engine.FindWithTag("Sounds")!;
        first.GetComponent<Keeper>()!.Value = 42;
        host.Engine.Scenes.LoadScene("Jogo");
        host.Step(2);
        var all = host.Engine.FindGameObjectsWithTag("Sounds");
        // Jogo builds a sound object of its own, so a single result that is the first instance
        // proves the newcomer was removed.
        Assert.Equal([first], all);
        Assert.Equal(42, first.GetComponent<Keeper>()!.Value);
    }

    [Fact]
    public void A_held_background_load_stops_at_point_nine_and_activates_only_when_allowed()
    {
        var journal = new List<string>();
        using var host = WithScenes(journal);
        host.Load("MainMenu");
        var op = host.Engine.Scenes.LoadSceneAsync("Jogo");
        op.allowSceneActivation = false;
        Assert.Equal(0f, op.progress);
        // Thirty frames give the load ample time, so it is the flag that holds it at 0.9 with the
        // menu still active. One step after the flag is set, it is done.
        host.Step(30);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("MainMenu", host.Engine.Scenes.ActiveSceneName);

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Jogo", host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_stays()
    {
        var journal = new List<string>();
        using var host = WithScenes(journal);
        host.Load("MainMenu");
        // The GUID makes the name unique, so the one captured line must come from this load.
        string missing = "Nowhere-" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture(missing, anyThread: true);
        host.Engine.Scenes.LoadScene(missing);
        host.Step();
        Assert.Equal("MainMenu", host.Engine.Scenes.ActiveSceneName);
        Assert.Single(log.Lines);
    }
}
