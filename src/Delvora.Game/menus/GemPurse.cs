using System.Globalization;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>Shows the saved gems, kept up to date as the player buys and watches adverts.</summary>
public sealed class GemPurse : Component
{
    public Text? text;
    SaveFile? sf;

    protected override void Start() => sf = FindWithTag(SaveFile.Tag)?.GetComponent<SaveFile>();

    protected override void Update()
    {
        if (text != null && sf != null)
            text.text = sf.getSavedGems().ToString(CultureInfo.InvariantCulture);
    }
}
