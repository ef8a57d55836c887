using System.Globalization;
using Delvora.Game.Audio;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The play button. As soon as the menu opens it loads "Jogo" in the background with the switch
/// held back. Play starts a run on a freshly drawn seed when a life is left (otherwise it shows
/// the no-lives card with the lives advert): the loading screen comes up, and the level replaces
/// the menu once the load is nearly done and the loading screen has been shown for a second.
/// </summary>
public sealed class CallLevelSelector : Component
{
    public const int SeedMin = -1000000;
    public const int SeedMaxExclusive = 1000000;

    public SaveFile? sf;
    public SoundManager? sound;
    public GameObject? lifeCard;
    public GameObject? gameCanvas;
    public GameObject? loadCanvas;
    public bool isDone;
    public bool ldScAnimPlayed;
    public SceneLoad? gameScene;

    /// <summary>Seconds the loading screen stays up at least.</summary>
    public float loadingScreenTime = 1f;

    /// <summary>Where the seeds of new runs come from: a generator seeded from the clock.</summary>
    public Func<int> drawSeed = () => new System.Random(unchecked((int)DateTime.Now.Ticks)).Next(SeedMin, SeedMaxExclusive);

    /// <summary>True from the press that started a run.</summary>
    public bool starting { get; private set; }

    protected override void Start()
    {
        isDone = false;
        ldScAnimPlayed = false;
        RequiredLink.Check(this, sf, nameof(sf));
        sound = SoundManager.Of(Engine);
        StartCoroutine(BackgroundLoad());
    }

    IEnumerator<Wait> BackgroundLoad()
    {
        yield return Wait.NextFrame;
        // The engine has a single loading pace, so there is no priority to lower here.
        gameScene = Engine.Scenes.LoadSceneAsync(SceneNames.Jogo);
        gameScene.allowSceneActivation = false;
        while (gameScene.progress < 0.9f)
        {
            if (gameScene.cancelled)
            {
                Log.Error($"main menu: the background load of \"{SceneNames.Jogo}\" was dropped; play cannot start a run");
                yield break;
            }
            yield return Wait.NextFrame;
        }
        isDone = true;
    }

    /// <summary>The play button.</summary>
    public void callLevelSelector()
    {
        if (starting || sf == null)
            return;
        if (sf.getSavedLife() <= 0)
        {
            sound?.PlayAccessDenied();
            lifeCard?.SetActive(true);
            lifeCard?.GetComponentInChildren<ImageAnimator>()?.Play("levelArise");
            return;
        }
        starting = true;
        loadCanvas?.SetActive(true);
        sound?.PlayAccessGranted();
        StartCoroutine(LoadingScreenShown());
        gameCanvas?.SetActive(false);
        // A seed given on the command line is the first run's; later runs draw their own.
        int seed = LaunchOptions.Of(Engine).TakeSeed() ?? drawSeed();
        sf.saveCurrentLevelData(seed);
        StartCoroutine(SwitchWhenReady());
    }

    IEnumerator<Wait> LoadingScreenShown()
    {
        yield return Wait.Seconds(loadingScreenTime);
        ldScAnimPlayed = true;
    }

    IEnumerator<Wait> SwitchWhenReady()
    {
        while (!(isDone && ldScAnimPlayed))
            yield return Wait.NextFrame;
        Engine.Preferences.SetString(PrefKeys.StartDate, DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        Engine.Preferences.Save();
        if (gameScene != null)
            gameScene.allowSceneActivation = true;
    }

    // The lives advert grants its lives on a later frame: the card goes once there is a life to play.
    protected override void Update()
    {
        if (lifeCard != null && lifeCard.activeSelf && sf != null && sf.getSavedLife() > 0)
            closeLifeCard();
    }

    /// <summary>Closes the no-lives card.</summary>
    public void closeLifeCard() => lifeCard?.SetActive(false);
}
