using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The parts of a hat's card in the shop. The card is priced in gems when its gem icon is shown,
/// otherwise in coins; its price is read back from the price text.
/// </summary>
public sealed class HatCard : Component
{
    public Text? priceText;
    public GameObject? gemIcon, coinIcon;

    /// <summary>Covers the card while the player's level is too low, with the level it opens at.</summary>
    public GameObject? lockOverlay;
    public Text? lockText;

    /// <summary>Shown on the card of the hat being worn.</summary>
    public GameObject? wornMark;
}
