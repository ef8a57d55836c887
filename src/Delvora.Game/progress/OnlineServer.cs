using Delvora.Platform;
using Delvora.Platform.Services;

namespace Delvora.Game.Progress;

/// <summary>
/// Chooses the online games service: a Delvora server when one is named (the --online option,
/// or else the preference "OnlineServer"), the local stand-in otherwise.
/// </summary>
public static class OnlineServer
{

    /// <summary>Installs the server's client when an address is given or kept; null when the local stand-in stays.</summary>
    public static HttpOnlineGamesService? Install(Engine engine, string? address)
    {
        address = string.IsNullOrWhiteSpace(address) ? engine.Preferences.GetString(PrefKeys.OnlineServer, "") : address;
        if (string.IsNullOrWhiteSpace(address))
            return null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Error($"online server \"{address}\" is not an http:// or https:// address; playing with the local account");
            return null;
        }
        var service = HttpOnlineGamesService.Install(engine, uri);
        service.LeaderboardId = PlayGamesManager.LeaderboardId;
        service.PlayerName = () => engine.GetService<SaveStore>()?.getSavedUserName();
        DailyBoardReport.Follow(engine, service);
        Log.Info($"online games: the server at {uri.GetLeftPart(UriPartial.Authority)}");
        return service;
    }
}
