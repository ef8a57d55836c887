using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>The lock of a pet's card in the shop: it covers the card until the player's level opens the pet.</summary>
public sealed class PetCard : Component
{
    public GameObject? lockOverlay;
    public Text? lockText;
}
