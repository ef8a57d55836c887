using System.Globalization;
using System.Text;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Services;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The leaderboard and achievements buttons of the menu: they ask the online games service to
/// show its screens, and for the local account this component is that screen — a panel listing
/// the best run or the ranks unlocked. Signed out, the buttons say so instead.
/// </summary>
public sealed class OnlineScreens : Component
{
    public GameObject? panel;
    public Text? title;
    public Text? body;
    public MessageManager? msg;

    /// <summary>The ranks' pennants on the achievements screen, rank 1 first; bright when unlocked.</summary>
    public GameObject? rankGrid;

    /// <summary>The deepest run in large figures on the leaderboard screen.</summary>
    public Text? bigNumber;
    public Image[] rankIcons = [];

    static readonly Color Locked = new(0.35f, 0.32f, 0.4f, 0.7f);

    public const string SignedOutNotice = "Sign in to the online games to see this";

    LocalOnlineGamesService? local;

    protected override void Start()
    {
        local = Engine.GetService<IOnlineGamesService>() as LocalOnlineGamesService;
        if (local != null)
            local.ScreenRequested += Show;
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (local != null)
            local.ScreenRequested -= Show;
    }

    public void leaderboardPressed()
    {
        if (!SignedIn())
            return;
        PlayGamesManager.showLeaderboard(Engine);
    }

    public void achievementsPressed()
    {
        if (!SignedIn())
            return;
        PlayGamesManager.showAchivements(Engine);
    }

    public void close() => panel?.SetActive(false);

    bool SignedIn()
    {
        if (Engine.GetService<IOnlineGamesService>() is { IsAuthenticated: true })
            return true;
        msg?.Notify(SignedOutNotice);
        FindWithTag(Audio.SoundObject.Tag)?.GetComponent<Audio.SoundManager>()?.PlayAccessDenied();
        return false;
    }

    void Show(OnlineScreen screen)
    {
        if (local == null || panel == null)
            return;
        var text = new StringBuilder();
        if (screen == OnlineScreen.Leaderboard)
        {
            Set(title, "DEEPEST RUNS");
            rankGrid?.SetActive(false);
            var board = local.Leaderboard();
            bool any = board.TryGetValue(PlayGamesManager.LeaderboardId, out long best);
            text.Append(any ? "Your deepest run" : "No run reported yet.\nGo through a portal to set a record.");
            Set(bigNumber, any ? best.ToString(CultureInfo.InvariantCulture) + (best == 1 ? " CAVE" : " CAVES") : "");
            bigNumber?.gameObject.SetActive(any);
        }
        else
        {
            Set(title, "RANKS");
            var done = local.Achievements();
            int unlocked = 0;
            for (int rank = 1; rank <= PlayGamesManager.Ranks; rank++)
            {
                string? id = PlayGamesManager.getAchivementIDbyRank(rank);
                bool got = id != null && done.TryGetValue(id, out double p) && p >= 100;
                if (got)
                    unlocked++;
                if (rank - 1 < rankIcons.Length)
                    rankIcons[rank - 1].color = got ? Color.white : Locked;
            }
            rankGrid?.SetActive(true);
            bigNumber?.gameObject.SetActive(false);
            text.Append(CultureInfo.InvariantCulture, $"{unlocked} of {PlayGamesManager.Ranks} ranks unlocked\nA rank every five levels");
        }
        Set(body, text.ToString().TrimEnd());
        panel.SetActive(true);
    }

    static void Set(Text? t, string s)
    {
        if (t != null)
            t.text = s;
    }
}
