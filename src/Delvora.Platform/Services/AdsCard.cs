using System.Globalization;
using System.Numerics;
using Delvora.Platform.UI;

namespace Delvora.Platform.Services;

/// <summary>
/// The local stand-in's full-screen advert: a card over every canvas that counts the advert's
/// seconds down in real time (it plays on while the game is paused) and has a skip button. When
/// the count reaches zero the advert has been watched to the end.
/// </summary>
public sealed class AdsCard : Component
{
    public const int CanvasOrder = 10_000;

    LocalAdsService? service;

    public float secondsLeft { get; private set; }
    public Text? countdownText;
    public Button? skipButton;

    /// <summary>Builds the card's objects, kept across scene loads until the advert ends.</summary>
    internal static AdsCard Build(Engine engine, LocalAdsService owner, string placementId, float seconds, bool testMode)
    {
        engine.BeginBuild();
        try
        {
            var root = engine.CreateObject("AdvertCard");
            engine.DontDestroyOnLoad(root);
            root.AddComponent<Canvas>().sortingOrder = CanvasOrder;

            var back = engine.CreateObject("Back", root.transform);
            back.AddComponent<RectTransform>().Stretch();
            // Catches every pointer, so nothing under the advert can be pressed.
            back.AddComponent<Panel>().color = new Color(0.04f, 0.05f, 0.1f, 0.97f);

            Label(engine, root.transform, "Title", new Vector2(0, 40), 16, testMode ? "TEST ADVERT" : "ADVERT");
            // The placement is the service's name for the slot, not something to show a player.
            Label(engine, root.transform, "Note", new Vector2(0, 16), 8, "Watch to the end for your reward");
            var countdown = Label(engine, root.transform, "Countdown", new Vector2(0, -10), 12, "");

            var skip = engine.CreateObject("Skip", root.transform);
            skip.AddComponent<RectTransform>().Anchor(1, 0, new Vector2(-8, 8), new Vector2(56, 18));
            skip.AddComponent<Image>().color = new Color(0.3f, 0.3f, 0.36f);
            var button = skip.AddComponent<Button>();
            button.mainChoice = true;
            button.cancels = true;
            Label(engine, skip.transform, "Label", Vector2.Zero, 8, "SKIP").rectTransform.Stretch();

            var card = root.AddComponent<AdsCard>();
            card.service = owner;
            card.secondsLeft = seconds;
            card.countdownText = countdown;
            card.skipButton = button;
            button.onClick.AddListener(card.Skip);
            card.ShowCount();
            return card;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    static Text Label(Engine engine, Transform parent, string name, Vector2 position, float size, string content)
    {
        var go = engine.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Anchor(0.5f, 0.5f, position, new Vector2(300, size + 4));
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.text = content;
        return text;
    }

    /// <summary>The player closes the advert before its end.</summary>
    public void Skip() => End(ShowResult.Skipped);

    protected override void Update()
    {
        if (service == null)
            return;
        secondsLeft -= Time.unscaledDeltaTime;
        if (secondsLeft <= 0)
        {
            secondsLeft = 0;
            End(ShowResult.Finished);
            return;
        }
        ShowCount();
    }

    void ShowCount()
    {
        if (countdownText != null)
            countdownText.text = "Reward in " + MathF.Ceiling(secondsLeft).ToString(CultureInfo.InvariantCulture);
    }

    void End(ShowResult result)
    {
        var owner = service;
        service = null;
        if (owner == null)
            return;
        Destroy(gameObject);
        owner.AdvertEnded(this, result);
    }
}
