/*
 * Keeps a hero index, showing, and turns it into a figure, a name, a button and a price or count.
 * Start, goRight, goLeft and click all end in myupdate, which builds a new figure through
 * displayPlayer only when showing differs from lastShowing, slides it in with the move coroutine,
 * then lets ShowState set the button, text, icon and canClick. The states come from the save: a
 * hero's stored number is negative while he is locked and 0 or more once he is owned. Paging runs
 * through HeldRepeat, which FixedUpdate steps and which calls goRight and goLeft.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The hero store: pages through every hero of the catalogue, one figure at a time sliding in
/// from the side, and shows whether the hero is for sale (his price in gems), a totem hero (his
/// pieces out of 20), owned (to select) or the one selected. The frame button buys or selects.
/// </summary>
public sealed class ArmourStoreManager : Component
{
    /// <summary>
    /// Multiplied by the hero's index, so hero 3 costs 750 gems and hero 0 costs nothing.
    /// </summary>
    public const int PricePerIndex = 250;
    /// <summary>
    /// A totem hero is stored as his pieces minus this number: -20 with none, -6 with 14, and 0
    /// once he is whole, which is also the mark of an owned hero.
    /// </summary>
    public const int TotemPieces = 20;
    public const string SelectText = "SELECT     ";
    public const string SelectedText = "SELECTED    ";
    public const string CardState = "levelArise";

    /// <summary>Where the figure stands inside <see cref="frame"/>, and how far to the side a slide starts.</summary>
    public const float FigureY = 22.75f, SlideX = 300;

    /// <summary>
    /// Start reads the save without a null check, so it must be linked before then.
    /// </summary>
    public SaveFile sf = null!;
    /// <summary>
    /// Distance a figure moves per fixed step, in the units of SlideX; it also sets how many steps
    /// a slide lasts.
    /// </summary>
    public int moveSpeed = 20;
    public Transform? frame;
    public GameObject? yelowButton, grayButton;
    public GameObject? nameObj, frameTextObj;
    public ObjectTemplate? player;
    public GameObject? coinVideoCard;
    public Image? totSP;
    public SpriteSheetFrame? gemSprite;
    public Lists lists = new();
    public HatList totList = new();
    /// <summary>
    /// The shadows under the outgoing and the incoming figure; they swap roles at the end of each
    /// slide.
    /// </summary>
    public Transform? lastShadow, thisShadow;

    public Text? nameText, frameText;
    public ImageAnimator? cardAnim;
    public int showing;
    /// <summary>
    /// The index drawn last, or -1 before the first figure, which makes myupdate place that one
    /// without a slide.
    /// </summary>
    public int lastShowing = -1;
    /// <summary>
    /// lastPL is the figure that leaves in the next slide, instPl the one built last.
    /// </summary>
    public GameObject? lastPL, instPl;
    /// <summary>
    /// True until the first paging: the figure is then built in the middle, and FixedUpdate holds
    /// his height.
    /// </summary>
    public bool start = true;
    public SoundManager? sound;
    public bool canClick;
    /// <summary>
    /// Flips between 1 and -1 with each slide; a slide goes on only while this equals the value it
    /// took at its start.
    /// </summary>
    public int moveRunning = 1;

    /// <summary>The paging arrows, held to page on ever faster (8, 8, 7, 6, 5, 4 fixed steps, then every 3).</summary>
    public readonly HeldRepeat arrows;

    int HeroCount => lists.Heroes.Length;

    // A page of the arrows' own ends the figure's first placement, as a press does.
    public ArmourStoreManager() => arrows = new HeldRepeat(
        () => { goRight(); start = false; },
        () => { goLeft(); start = false; });

    protected override void Start()
    {
        // The store opens on the selected hero; an index outside the catalogue would fail in the
        // array lookups below, so it becomes 0.
        showing = sf.getSavedPlayer();
        if (showing < 0 || showing >= HeroCount)
        {
            Log.Warn($"hero store: the saved hero {showing} is not in the catalogue of {HeroCount} heroes; showing hero 0");
            showing = 0;
        }
        lastPL = null;
        lastShowing = -1;
        // The texts and the animator may sit on inactive objects, and they must be found before
        // myupdate, which writes the first name and state.
        nameText = nameObj?.GetComponentInChildren<Text>(includeInactive: true);
        frameText = frameTextObj?.GetComponentInChildren<Text>(includeInactive: true);
        cardAnim = coinVideoCard?.GetComponentInChildren<ImageAnimator>(includeInactive: true);
        start = true;
        sound = SoundManager.Of(Engine);
        myupdate();
    }

    // ----- display

    void myupdate()
    {
        // Cleared first so that an empty catalogue, which returns here, leaves the button dead;
        // otherwise ShowState sets it again.
        canClick = false;
        if (HeroCount == 0)
            return;
        // After a purchase or a selection showing is unchanged, so the figure stays and only the
        // state is redrawn.
        if (lastShowing == -1 || showing != lastShowing)
        {
            displayPlayer();
            if (lastShowing != -1 && instPl != null)
                StartCoroutine(move(instPl, showing > lastShowing ? 1 : -1));
            else
                lastPL = instPl;
        }
        // Updated only after the slide has started, because its direction comes from comparing the
        // old index with the new one.
        lastShowing = showing;
        ShowState();
    }

    /// <summary>What the shown hero is: locked for sale, locked until his totem is whole, owned, or selected.</summary>
    public HeroState StateOf(int hero)
    {
        // A missing list, or a hero past its end, counts as -20: locked, with no pieces.
        int h = sf.getSavedHeroes() is { } heroes && hero < heroes.Length ? heroes[hero] : -TotemPieces;
        // The lock is tested before the selection, so a locked hero never reads as selected, even
        // if the save names him.
        if (h < 0)
            return giveTotem(hero) < 0 ? HeroState.ForSale : HeroState.Totem;
        return sf.getSavedPlayer() == hero ? HeroState.Selected : HeroState.Owned;
    }

    void ShowState()
    {
        var state = StateOf(showing);
        bool selected = state == HeroState.Selected;
        yelowButton?.SetActive(selected);
        grayButton?.SetActive(!selected);
        string text;
        switch (state)
        {
            case HeroState.ForSale:
                text = (showing * PricePerIndex).ToString(CultureInfo.InvariantCulture);
                Icon(gemSprite);
                break;
            case HeroState.Totem:
                // A stored -6 gives 14, shown as "14/20" after two blanks.
                int pieces = sf.getSavedHeroes()[showing] + TotemPieces;
                text = "  " + pieces.ToString(CultureInfo.InvariantCulture) + "/" + TotemPieces.ToString(CultureInfo.InvariantCulture);
                Icon(MenuSkin.Frame(Engine, totList.totemList[giveTotem(showing)]));
                break;
            case HeroState.Owned:
                text = SelectText;
                Icon(null);
                break;
            default:
                text = SelectedText;
                Icon(null);
                break;
        }
        if (frameText != null)
            frameText.text = text;
        // The selected hero has nothing left to buy or choose, so his button ignores clicks.
        canClick = !selected;
    }

    void Icon(SpriteSheetFrame? sprite)
    {
        if (totSP == null)
            return;
        // Without a sprite the image is made fully transparent; the next hero with an icon turns
        // it white again.
        totSP.sprite = sprite;
        totSP.color = sprite == null ? Color.white.WithAlpha(0) : Color.white;
    }

    /// <summary>The position in the totem list of the sprite named after <paramref name="hero"/>, or -1 when he is not a totem hero.</summary>
    public int giveTotem(int hero)
    {
        // ShowState uses the position found here to pick the icon, while StateOf needs only its
        // sign.
        for (int i = 0; i < totList.totemList.Length; i++)
            if (SceneChestOpen.TotemHero(totList.totemList[i]) == hero)
                return i;
        return -1;
    }

    void displayPlayer()
    {
        if (player == null)
            return;
        // The position here is provisional: the local position set at the end, and then move,
        // decide where he stands.
        instPl = Instantiate(player, start ? new Vector3(0, 15, 0) : new Vector3(SlideX, 15, 0));
        var body = instPl.transform.childCount > 0 ? instPl.transform.GetChild(0).gameObject : null;
        var animator = body?.GetComponent<HeroAnimator>();
        if (animator != null)
            animator.runtimeAnimatorController = Engine.Assets.Load<SpriteAtlas>(lists.Heroes[showing]);
        if (body?.GetComponent<SpriteRenderer>() is { } sr)
            sr.color = Color.white;
        if (nameText != null)
            nameText.text = SpacedName(DisplayName(showing));
        // The template is a playable hero, so his controller is switched off and his body made
        // static; otherwise input or gravity could carry him out of the frame.
        var controller = instPl.GetComponent<NewPlayerMovement>();
        if (controller != null)
            controller.enabled = false;
        var rb = instPl.GetComponent<Rigidbody2D>();
        if (rb != null)
            rb.bodyType = RigidbodyType2D.Static;
        // Parented before the scale and position are set, so that both are measured inside the
        // frame.
        if (frame != null)
            instPl.transform.SetParent(frame);
        for (int i = 4; i >= 3; i--)
            if (instPl.transform.childCount > i)
                instPl.transform.GetChild(i).gameObject.SetActive(false);
        // Depth 1, not 0: a flat scale would make the figure's matrix singular for his children.
        instPl.transform.localScale = new Vector3(50, 50, 1);
        instPl.transform.localPosition = new Vector3(0, FigureY, 0);
    }

    /// <summary>
    /// A hero beyond the list of names is called by the last part of his asset path; a path without
    /// a slash is used whole, since -1 + 1 starts at 0.
    /// </summary>
    string DisplayName(int hero) =>
        hero < lists.HeroNames.Length ? lists.HeroNames[hero] : lists.Heroes[hero][(lists.Heroes[hero].LastIndexOf('/') + 1)..];

    /// <summary>The name with a blank before every capital letter ("ShadowKnight" reads " Shadow Knight").</summary>
    public static string SpacedName(string name)
    {
        var b = new StringBuilder(name.Length + 4);
        foreach (char c in name)
        {
            if (char.IsUpper(c))
                b.Append(' ');
            b.Append(c);
        }
        return b.ToString();
    }

    // The outgoing figure is read as lastPL at every step: when a newer slide starts, the older one
    // ends at its next step, destroys its outgoing figure and hands its incoming one over as lastPL.
    IEnumerator<Wait> move(GameObject pl, int direction)
    {
        moveRunning = -moveRunning;
        int token = moveRunning;
        // At speed 20 this gives 20 steps, while the 300 units take 15, so the figure arrives with
        // 5 to spare. The lower bound of 1 avoids a division by zero.
        int steps = 400 / Math.Max(1, moveSpeed);
        var entry = new Vector3(0, FigureY, 0);
        var exit = new Vector3(-SlideX * direction, FigureY, 0);
        pl.transform.localPosition = new Vector3(SlideX * direction, FigureY, 0);
        PlaceShadow(thisShadow, SlideX * direction);
        // An outgoing figure still on his way in from an earlier slide jumps to the middle, so
        // that he leaves from there.
        if (Alive(lastPL))
            lastPL!.transform.localPosition = entry;
        PlaceShadow(lastShadow, 0);
        while (steps > 0 && token == moveRunning)
        {
            if (Alive(pl))
            {
                pl.transform.localPosition = Towards(pl.transform.localPosition, entry, moveSpeed);
                PlaceShadow(thisShadow, pl.transform.localPosition.X);
            }
            if (Alive(lastPL))
            {
                lastPL!.transform.localPosition = Towards(lastPL.transform.localPosition, exit, moveSpeed);
                PlaceShadow(lastShadow, lastPL.transform.localPosition.X);
            }
            steps--;
            yield return Wait.FixedStep;
        }
        (thisShadow, lastShadow) = (lastShadow, thisShadow);
        // When lastPL is already this figure, destroying it would remove the hero on show.
        if (lastPL != pl)
            Destroy(lastPL);
        lastPL = pl;
    }

    /// <summary>
    /// A slide sleeps between fixed steps, so a figure may be destroyed, or marked for it, before
    /// it resumes.
    /// </summary>
    static bool Alive(GameObject? go) => go != null && !go.IsDestroyed && !go.IsDestroying;

    static Vector3 Towards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        // Within one step it returns the target itself, so the figure lands exactly: from 300 by
        // 20 it goes 280, 260 and so on to 0.
        return length <= maxStep || length == 0 ? to : from + d / length * maxStep;
    }

    static void PlaceShadow(Transform? shadow, float x)
    {
        if (shadow != null)
            shadow.localPosition = new Vector3(x, shadow.localPosition.Y, 0);
    }

    // ----- paging

    protected override void FixedUpdate()
    {
        if (start && instPl != null && !instPl.IsDestroyed)
            instPl.transform.localPosition = new Vector3(instPl.transform.localPosition.X, FigureY, 0);
        arrows.FixedStep();
    }

    public void pressRight()
    {
        // Cleared before the press reaches the arrows, so that a figure built by it starts at the
        // side.
        start = false;
        arrows.PressRight();
    }

    public void pressLeft()
    {
        start = false;
        arrows.PressLeft();
    }

    public void unPressRight() => arrows.ReleaseRight();

    public void unPressLeft() => arrows.ReleaseLeft();

    void goRight()
    {
        // Paging stops at the last hero instead of wrapping, without sound or redraw.
        if (showing >= HeroCount - 1)
            return;
        showing++;
        sound?.PlaybuttonSound();
        myupdate();
    }

    void goLeft()
    {
        if (showing <= 0)
            return;
        showing--;
        sound?.PlaybuttonSound();
        myupdate();
    }

    // ----- buying and selecting

    public void click()
    {
        if (!canClick)
            return;
        int price = showing * PricePerIndex;
        switch (StateOf(showing))
        {
            case HeroState.ForSale:
                int gems = sf.getSavedGems();
                // With enough gems the hero is bought and selected in one click. If the advert's
                // gemPrize would cover the gap, the refusal comes with the card; otherwise the
                // refusal comes alone.
                if (gems >= price)
                {
                    efetuarCompra(price);
                    select(showing);
                    sound?.PlayAccessGranted();
                }
                else if (gems + AddInicializer.gemPrize >= price)
                {
                    Refusal.Say(Engine, Refusal.NotEnough("gems", price, gems));
                    Log.Info("entrou");
                    coinVideoCard?.SetActive(true);
                    cardAnim?.Play(CardState);
                }
                else
                    Refusal.Say(Engine, Refusal.NotEnough("gems", price, gems));
                break;
            case HeroState.Totem:
                // Gems cannot buy a totem hero; the click only reports his count.
                int pieces = sf.getSavedHeroes()[showing] + TotemPieces;
                Refusal.Say(Engine, $"{TotemPieces} totem pieces from chests unlock this hero ({pieces}/{TotemPieces})");
                break;
            case HeroState.Owned:
                select(showing);
                sound?.PlayAccessGranted();
                break;
        }
        // Redraws the button and canClick from what was just saved.
        myupdate();
    }

    void efetuarCompra(int price)
    {
        var heroes = sf.getSavedHeroes();
        // 0 is the lowest value StateOf takes as owned. The caller has already checked that the
        // gems cover the price.
        heroes[showing] = 0;
        sf.saveHeroesData(heroes);
        sf.saveGemsData(sf.getSavedGems() - price);
    }

    /// <summary>
    /// Stores the index only; checking ownership and redrawing are left to click.
    /// </summary>
    public void select(int show) => sf.savePlayerData(show);

    /// <summary>Closes the gems-advert offer.</summary>
    public void closeCard() => coinVideoCard?.SetActive(false);
}

/// <summary>What a hero is to the player in the hero store.</summary>
public enum HeroState
{
    /// <summary>
    /// Stored number below 0 and no sprite in the totem list.
    /// </summary>
    ForSale,
    Totem,
    /// <summary>
    /// Stored number 0 or more, while the save names another hero as selected.
    /// </summary>
    Owned,
    Selected,
}
