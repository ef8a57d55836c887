using System.Globalization;
using System.Text;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Services;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The leaderboard and achievements buttons of the menu: they ask the online games service to
/// show its screens, and this component is that screen — a panel with the best run or the ranks
/// unlocked, from the local account or from the server. Signed out, the buttons say so, and the
/// panel offers a "Sign in" button that tries again. A failed request to the server is told in
/// the notice line.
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

    /// <summary>Shown on the panel while signed out: signs in again and, when that works, merges the cloud copy.</summary>
    public Button? signInButton;

    /// <summary>Opens the link card; shown on the panel only while signed in to a server.</summary>
    public Button? linkButton;
    public LinkDeviceCard? linkCard;

    static readonly Color Locked = new(0.35f, 0.32f, 0.4f, 0.7f);

    public const string SignedOutNotice = "Sign in to the online games to see this";
    public const string SignedInNotice = "Signed in";
    public const string SignInFailedNotice = "Sign-in failed: playing offline";

    LocalOnlineGamesService? local;
    HttpOnlineGamesService? server;
    bool signingIn;

    protected override void Start()
    {
        var service = Engine.GetService<IOnlineGamesService>();
        local = service as LocalOnlineGamesService;
        server = service as HttpOnlineGamesService;
        if (local != null)
            local.ScreenRequested += Show;
        if (server != null)
        {
            server.LeaderboardShown += ShowBoard;
            server.AchievementsShown += ShowRanks;
            server.RequestFailed += Failed;
            if (server.TakeUntoldFailure() is string line)
                Failed(line);
        }
        signInButton?.onClick.AddListener(signInPressed);
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (local != null)
            local.ScreenRequested -= Show;
        if (server != null)
        {
            server.LeaderboardShown -= ShowBoard;
            server.AchievementsShown -= ShowRanks;
            server.RequestFailed -= Failed;
        }
    }

    /// <summary>The "Sign in" button: signs in again; once signed in, the cloud copy is downloaded and merged.</summary>
    public void signInPressed()
    {
        var service = Engine.GetService<IOnlineGamesService>();
        if (service == null || signingIn)
            return;
        signingIn = true;
        service.Authenticate(ok =>
        {
            signingIn = false;
            if (IsDestroyed)
                return;
            msg?.Notify(ok ? SignedInNotice : SignInFailedNotice);
            if (!ok)
                return;
            close();
            Engine.FindObjectOfType<PlayGamesManager>()?.LoadCloudData();
        });
    }

    void Failed(string line) => msg?.Notify(line);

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

    /// <summary>The panel's LINK button: the card that shows or takes a one-time link code.</summary>
    public void linkPressed() => linkCard?.open();

    void ShowLink() => linkButton?.gameObject.SetActive(linkCard is { Available: true });

    bool SignedIn()
    {
        if (Engine.GetService<IOnlineGamesService>() is { IsAuthenticated: true })
            return true;
        Audio.SoundManager.Of(Engine)?.PlayAccessDenied();
        // The panel carries the notice and its "Sign in" button; a scene without the panel says it in the notice line.
        if (panel != null)
            ShowSignedOut();
        else
            msg?.Notify(SignedOutNotice);
        return false;
    }

    void ShowSignedOut()
    {
        if (panel == null)
            return;
        Set(title, "SIGNED OUT");
        Set(body, SignedOutNotice);
        rankGrid?.SetActive(false);
        bigNumber?.gameObject.SetActive(false);
        signInButton?.gameObject.SetActive(true);
        linkButton?.gameObject.SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>The server's board: the top five, and the player's rank with the ones around it.</summary>
    void ShowBoard(OnlineBoard board)
    {
        if (panel == null || IsDestroyed)
            return;
        var text = new StringBuilder();
        foreach (var e in board.top.Take(5))
            text.Append(CultureInfo.InvariantCulture, $"{e.rank}. {e.name}  {e.score}\n");
        if (board.top.Count == 0)
            text.Append("No run reported yet.\nGo through a portal to set a record.");
        else if (board.you is { } you)
            text.Append(CultureInfo.InvariantCulture, $"You: rank {you.rank} of {board.players}");
        Set(title, "DEEPEST RUNS");
        Set(body, text.ToString().TrimEnd());
        rankGrid?.SetActive(false);
        bigNumber?.gameObject.SetActive(false);
        signInButton?.gameObject.SetActive(false);
        ShowLink();
        panel.SetActive(true);
    }

    void ShowRanks(IReadOnlyDictionary<string, double> progress)
    {
        if (panel == null || IsDestroyed)
            return;
        ShowRankGrid(progress);
        ShowLink();
        panel.SetActive(true);
    }

    void ShowRankGrid(IReadOnlyDictionary<string, double> done)
    {
        Set(title, "RANKS");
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
        signInButton?.gameObject.SetActive(false);
        Set(body, string.Create(CultureInfo.InvariantCulture, $"{unlocked} of {PlayGamesManager.Ranks} ranks unlocked\nA rank every five levels"));
    }

    void Show(OnlineScreen screen)
    {
        if (local == null || panel == null)
            return;
        signInButton?.gameObject.SetActive(false);
        ShowLink();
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
            ShowRankGrid(local.Achievements());
            panel.SetActive(true);
            return;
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
