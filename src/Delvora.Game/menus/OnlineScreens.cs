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
            var board = local.Leaderboard();
            if (board.TryGetValue(PlayGamesManager.LeaderboardId, out long best))
                text.Append(CultureInfo.InvariantCulture, $"Your deepest run: {best} caves\n\nRuns on this computer only.");
            else
                text.Append("No run reported yet.\nReach a portal to set a record.");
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
            }
            text.Append(CultureInfo.InvariantCulture, $"{unlocked} of {PlayGamesManager.Ranks} ranks unlocked\n\n");
            for (int rank = 1; rank <= PlayGamesManager.Ranks; rank++)
            {
                string? id = PlayGamesManager.getAchivementIDbyRank(rank);
                bool got = id != null && done.TryGetValue(id, out double p) && p >= 100;
                text.Append(CultureInfo.InvariantCulture, $"{(got ? "*" : "-")} {rank,2}").Append(rank % 7 == 0 ? '\n' : ' ');
            }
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
