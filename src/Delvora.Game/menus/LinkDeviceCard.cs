using System.Numerics;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Services;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The online panel's LINK card: on the first device SHOW CODE asks the server for a one-time
/// code to read off the screen; on the second the code is typed (or put together on the picker's
/// keys) and LINK joins this device to that account, after which the account's cloud save is
/// downloaded and merged with this device's progress. Only with a server, signed in.
/// </summary>
public sealed class LinkDeviceCard : Component
{
    /// <summary>The characters of the server's link codes (no 0/O, 1/I/L or U).</summary>
    public const string Alphabet = "ABCDEFGHJKMNPQRSTVWXYZ23456789";

    public const string ShowHint = "One use, valid for 10 minutes";
    public const string NoCodeHint = "No code: the server did not answer";
    public const string IncompleteHint = "A code has 8 characters";
    public const string LinkingHint = "Linking...";
    public const string LinkFailedHint = "The code is unknown, used or expired";
    public const string LinkedNotice = "Linked: this device now plays the account's progress";

    public GameObject? card;
    public Text? codeText;
    public Text? hintText;
    public TextInput? codeInput;
    public GameObject? pickerCard;
    public MessageManager? msg;
    /// <summary>Runs once this device is linked (the online panel closes: what it showed was the old account's).</summary>
    public Action? onLinked;
    bool busy;

    HttpOnlineGamesService? Server => Engine.GetService<IOnlineGamesService>() as HttpOnlineGamesService;

    /// <summary>Whether the card can be offered: a server is in use and this device is signed in to it.</summary>
    public bool Available => Server is { IsAuthenticated: true };

    protected override void Start()
    {
        card?.SetActive(false);
        pickerCard?.SetActive(false);
    }

    public void open()
    {
        if (!Available || card == null)
            return;
        Set(codeText, "");
        Set(hintText, "");
        if (codeInput != null)
            codeInput.text = "";
        card.SetActive(true);
    }

    public void close()
    {
        pickerCard?.SetActive(false);
        card?.SetActive(false);
    }

    /// <summary>SHOW CODE: a new code from the server (the last one shown stops working).</summary>
    public void showCode()
    {
        if (busy || Server is not { } server)
            return;
        busy = true;
        Set(hintText, "");
        server.RequestLinkCode(code =>
        {
            busy = false;
            if (IsDestroyed)
                return;
            Set(codeText, code ?? "");
            Set(hintText, code == null ? NoCodeHint : ShowHint);
        });
    }

    /// <summary>LINK: joins this device to the account of the code typed, then merges that account's save.</summary>
    public void link()
    {
        if (busy || Server is not { } server || codeInput == null)
            return;
        string code = codeInput.text.Replace("-", "").Trim().ToUpperInvariant();
        if (code.Length != CodePicker.Characters || !code.All(c => Alphabet.Contains(c)))
        {
            Set(hintText, IncompleteHint);
            return;
        }
        busy = true;
        Set(hintText, LinkingHint);
        server.LinkWithCode(code, ok =>
        {
            busy = false;
            if (IsDestroyed)
                return;
            if (!ok)
            {
                Set(hintText, LinkFailedHint);
                return;
            }
            close();
            onLinked?.Invoke();
            if (server.LinkMovedAccount)
                Engine.GetService<SaveStore>()?.joinedAnotherAccount();
            msg?.Notify(LinkedNotice);
            Engine.FindObjectOfType<PlayGamesManager>()?.LoadCloudData();
        });
    }

    public void openPicker() => pickerCard?.SetActive(true);

    public void pick(char c)
    {
        if (codeInput != null)
            codeInput.text = CodePicker.Add(codeInput.text, c);
    }

    public void deleteChar()
    {
        if (codeInput != null)
            codeInput.text = CodePicker.Delete(codeInput.text);
    }

    static void Set(Text? t, string s)
    {
        if (t != null)
            t.text = s;
    }

    /// <summary>Builds the card (hidden) over <paramref name="root"/>, with its picker.</summary>
    public static LinkDeviceCard Build(Engine engine, Transform root, MessageManager? msg)
    {
        var link = engine.CreateObject("Link device").AddComponent<LinkDeviceCard>();
        link.msg = msg;
        var shade = MenuSkin.Shade(root, "Link", MenuSkin.Outline.WithAlpha(0.7f)).transform;
        var card = MenuSkin.Box(shade, "Card", MenuSkin.Center, Vector2.Zero, new Vector2(200, 156)).transform;
        MenuSkin.Title(card, "Title", "LINK A DEVICE", MenuSkin.Top, new Vector2(0, -8), new Vector2(180, 12), 8);

        MenuSkin.Label(card, "Show label", "1. SHOW A CODE ON ONE DEVICE", MenuSkin.Top, new Vector2(0, -23), new Vector2(188, 9), 8, MenuSkin.Bone);
        var show = MenuSkin.Button(card, "Show code", "SHOW CODE", MenuSkin.Top, new Vector2(-44, -37), new Vector2(80, 14), ButtonLook.Gold);
        show.onClick.AddListener(link.showCode);
        show.mainChoice = true;
        var well = MenuSkin.Box(card, "Shown code", MenuSkin.Top, new Vector2(44, -37), new Vector2(84, 14), MenuSkin.Well);
        link.codeText = MenuSkin.Label(well.transform, "Code", "", MenuSkin.Center, Vector2.Zero, new Vector2(80, 12), 8, MenuSkin.PaleGold,
            TextAlignment.MiddleCenter);

        MenuSkin.Label(card, "Enter label", "2. ENTER IT ON THE OTHER", MenuSkin.Top, new Vector2(0, -58), new Vector2(188, 9), 8, MenuSkin.Bone);
        var input = CodePicker.Field(card, MenuSkin.Top, new Vector2(-44, -72), 84);
        input.acceptsCharacter = c => c == '-' || Alphabet.Contains(char.ToUpperInvariant(c));
        input.onSubmit.AddListener(_ => link.link());
        link.codeInput = input;
        var pickButton = MenuSkin.Button(card, "Pick", "PICK", MenuSkin.Top, new Vector2(22, -72), new Vector2(36, 14));
        pickButton.onClick.AddListener(link.openPicker);
        var linkButton = MenuSkin.Button(card, "Link", "LINK", MenuSkin.Top, new Vector2(66, -72), new Vector2(40, 14), ButtonLook.Green);
        linkButton.onClick.AddListener(link.link);

        link.hintText = MenuSkin.Label(card, "Hint", "", MenuSkin.Top, new Vector2(0, -92), new Vector2(188, 10), 8, MenuSkin.White);
        MenuSkin.Label(card, "Merge note", "Linking merges this device's progress into the account", MenuSkin.Bottom,
            new Vector2(0, 24), new Vector2(188, 18), 8, MenuSkin.Grey).wrap = true;
        var close = MenuSkin.Button(card, "Close", "CLOSE", MenuSkin.Bottom, new Vector2(0, 6), new Vector2(60, 14), ButtonLook.Red);
        close.control = Controls.pause;
        close.cancels = true;
        close.onClick.AddListener(link.close);

        link.pickerCard = CodePicker.Card(root, "PICK THE CODE", Alphabet, input, link.pick, link.deleteChar, link.link);
        link.card = shade.gameObject;
        shade.gameObject.SetActive(false);
        return link;
    }
}
