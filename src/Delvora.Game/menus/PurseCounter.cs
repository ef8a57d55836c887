using System.Globalization;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>Shows one saved count (gems unless told otherwise), kept up to date as the player buys, opens chests and watches adverts.</summary>
public sealed class PurseCounter : Component
{
    public Text? text;
    public Func<SaveFile, int> read = sf => sf.getSavedGems();
    SaveFile? sf;

    protected override void Start() => sf = SaveFile.Of(Engine);

    protected override void Update()
    {
        if (text != null && sf != null)
            text.text = read(sf).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A sunken box of counters, each an icon and its number, <paramref name="step"/> reference pixels apart.</summary>
    public static void Box(Transform parent, string name, System.Numerics.Vector2 anchor, System.Numerics.Vector2 position, float step,
        params (string icon, Func<SaveFile, int> read)[] counters)
    {
        var engine = parent.gameObject.Engine;
        var box = MenuSkin.Box(parent, name, anchor, position, new System.Numerics.Vector2(step * counters.Length + 4, 18), MenuSkin.Well);
        box.raycastTarget = false;
        for (int i = 0; i < counters.Length; i++)
        {
            float x = 3 + i * step;
            MenuSkin.Picture(box.transform, "Icon " + i, MenuSkin.Frame(engine, counters[i].icon), MenuSkin.Left, new(x, 0), new(12, 12));
            var label = MenuSkin.Label(box.transform, "Count " + i, "0", MenuSkin.Left, new(x + 13, 0), new(step - 14, 9), 8, MenuSkin.White,
                TextAlignment.MiddleLeft);
            label.gameObject.AddComponent(new PurseCounter { text = label, read = counters[i].read });
        }
    }
}
