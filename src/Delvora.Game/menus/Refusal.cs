using Delvora.Game.Audio;
using Delvora.Platform;

namespace Delvora.Game.Menus;

/// <summary>
/// Says no the same way on every screen: the "denied" sound and a notice that tells why
/// ("Not enough coins (need 300 more)"), shown on the scene's notice line.
/// </summary>
public static class Refusal
{
    public static string NotEnough(string currency, long price, long balance) => $"Not enough {currency} (need {price - balance} more)";

    public static string KeysForChest(int keys, int needed) => $"{needed} keys open a chest ({keys}/{needed})";

    public const string NoAdvert = ShopManager.NoAdvert;

    public static void Say(Engine engine, string message, MessageManager? notice = null)
    {
        SoundManager.Of(engine)?.PlayAccessDenied();
        notice ??= engine.FindObjectOfType<MessageManager>();
        if (notice != null)
            notice.Notify(message);
        Log.Info($"refused: {message}");
    }
}
