using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Services;
using Delvora.Platform.UI;
using Delvora.Tests.Menus;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tests.Stores;

/// <summary>
/// The hub's scenes over a throwaway save, with short local adverts: a returning player (named,
/// tutorial done) whose record the test shapes before the scene opens.
/// </summary>
sealed class StoresFixture : IDisposable
{
    public readonly MenuFixture Menu = new();
    public readonly LocalAdsService Ads;

    public StoresFixture(Action<SaveManager>? record = null)
    {
        Ads = LocalAdsService.Install(Engine, new LocalAdsSettings { advertSeconds = 0.3f, readyDelayFrames = 2 });
        StartupScene.Register(Engine);
        foreach (string stub in new[] { SceneNames.Jogo, SceneNames.Tutorial, SceneNames.WeaponsStore, SceneNames.PowersStore })
            Menu.Stub(stub);
        Menu.WriteRecord(record);
        Menu.Prefs.SetInt(PrefKeys.Tutorial, 1);
    }

    public Engine Engine => Menu.Engine;
    public SaveManager Record => Menu.Store.Record;
    public string Scene => Menu.Scene;

    /// <summary>Builds the scene; nothing of it has started until the next frame.</summary>
    public void Load(string scene) => Menu.Host.Load(scene);

    public void Frames(int n = 1) => Menu.Host.Step(n);
    public void Seconds(float s) => Menu.Host.RunSeconds(s);

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " not found");

    public Button ButtonNamed(string name) =>
        Engine.Objects.Where(o => o.name == name).Select(o => o.GetComponent<Button>()).OfType<Button>().Single();

    public SoundManager Sound => Find<SoundManager>();

    public static int Plays(AudioSource? source) => source?.PlayCount ?? 0;

    /// <summary>Asks for an advert once one is ready and lets it end as <paramref name="result"/>.</summary>
    public void Watch(Action request, ShowResult result)
    {
        Assert.True(Menu.Host.RunUntil(() => Ads.IsReady("rewardedVideo"), 200), "no advert became ready");
        request();
        Assert.NotNull(Ads.card);
        if (result == ShowResult.Skipped)
            Ads.card!.Skip();
        Assert.True(Menu.Host.RunUntil(() => Ads.card == null, 400), "the advert did not end");
        Frames(3);
    }

    public void Dispose() => Menu.Dispose();
}
