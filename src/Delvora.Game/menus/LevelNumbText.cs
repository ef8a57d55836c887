using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// A number picker from 0 to 100 with two arrow buttons that repeat while held (at once, then
/// every 8 fixed steps). Each number has its own colour: every fixed
/// step the shared random generator is seeded with the number and three reals in [0, 1] give the
/// colour of the two shapes. The number is shown only; no other behaviour reads it.
/// </summary>
public sealed class LevelNumbText : Component
{
    public const int Min = 0;
    public const int Max = 100;

    public GameObject? SaveFile;
    public Text? text;
    public GameObject? square, triangle;
    public SpriteRenderer? sqred, trired;

    /// <summary>The shapes when they are interface images rather than sprites.</summary>
    public Image? squareImage, triangleImage;

    public SaveFile? sf;
    public int displayLevelNum;
    public AudioSource? arrowSound;

    /// <summary>The arrows: each press starts the wait afresh, and the repeat keeps one pace.</summary>
    public readonly HeldRepeat arrows;

    public LevelNumbText() => arrows = new HeldRepeat(stepRight, stepLeft, startAccel: 7, minAccel: 7) { restartOnPress = true };

    protected override void Awake()
    {
        sf = SaveFile?.GetComponent<SaveFile>();
        if (sqred == null && square != null)
            sqred = square.GetComponent<SpriteRenderer>();
        if (trired == null && triangle != null)
            trired = triangle.GetComponent<SpriteRenderer>();
    }

    protected override void Start() =>
        arrowSound ??= Audio.SoundManager.Of(Engine)?.buttonSound;

    protected override void FixedUpdate()
    {
        if (text != null)
            text.text = displayLevelNum.ToString();

        Random.InitState(displayLevelNum);
        float r = Random.value, g = Random.value, b = Random.value;
        var colour = new Color(r, g, b, 1);
        if (sqred != null)
            sqred.color = colour;
        if (trired != null)
            trired.color = colour;
        if (squareImage != null)
            squareImage.color = colour;
        if (triangleImage != null)
            triangleImage.color = colour;

        arrows.FixedStep();
    }

    public void stepRight()
    {
        if (displayLevelNum + 1 > Max)
            return;
        displayLevelNum++;
        arrowSound?.Play();
    }

    public void stepLeft()
    {
        if (displayLevelNum - 1 < Min)
            return;
        displayLevelNum--;
        arrowSound?.Play();
    }

    /// <summary>Steps at once; held, the fixed steps repeat it.</summary>
    public void pressRight() => arrows.PressRight();

    public void pressLeft() => arrows.PressLeft();

    public void unPressRight() => arrows.ReleaseRight();

    public void unPressLeft() => arrows.ReleaseLeft();
}
