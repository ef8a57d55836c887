using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The start-up scene's way into the game. The scene's <see cref="PlayGamesManager"/> signs the
/// player in, and its reply starts the download of the cloud save and opens "MainMenu"; this
/// component only shows that the game is starting, and opens the menu itself if the reply has not
/// come after <see cref="signInWait"/> seconds. Nothing here reads the save record: the first
/// scene to read it is the menu, so a fresh record's request for "UserNameScene" comes after the
/// menu load and is not undone by it.
/// </summary>
public sealed class StartupManager : Component
{
    /// <summary>Seconds to wait for the sign-in reply before going on without it.</summary>
    public float signInWait = 10f;

    /// <summary>The line that tells the player what the game is doing.</summary>
    public Text? statusText;

    /// <summary>Seconds between the dots of the status line.</summary>
    public float dotPeriod = 0.35f;

    public string status = "Waking the cave";

    protected override void Start()
    {
        StartCoroutine(SignInTimeout());
    }

    protected override void Update()
    {
        if (statusText == null)
            return;
        int dots = (int)(Time.unscaledTime / dotPeriod) % 4;
        statusText.text = status + new string('.', dots);
    }

    IEnumerator<Wait> SignInTimeout()
    {
        float started = Time.unscaledTime;
        while (Time.unscaledTime - started < signInWait)
            yield return Wait.NextFrame;
        Log.Warn($"start-up: no sign-in reply after {signInWait} s; opening the menu without it");
        loadMenu();
    }

    public void loadMenu() => Engine.Scenes.LoadScene(SceneNames.MainMenu);
}
