using System.Globalization;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Player;

/// <summary>
/// The hero's potions: the potion button and its count.
/// </summary>
public sealed partial class pickCollider
{
    // ----- references
    public GameObject? potionButton, potion;
    public Text? potionText;

    public void appleButtonClick()
    {
        // Without a potion (the button is hidden then, but a key may still ask) nothing happens.
        int owned = sf?.getSavedPotions() ?? 0;
        if (plMov == null || plMov.hasStar || owned <= 0)
            return;
        plMov.StartCoroutine(plMov.killAllNear());
        int left = owned - 1;
        sf?.savePotionsData(left);
        ShowPotions(left);
        potionButton?.SetActive(false);
        potion?.SetActive(false);
    }

    void ShowPotions(int count)
    {
        if (potionText != null)
            potionText.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
