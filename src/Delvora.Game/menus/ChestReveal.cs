using Delvora.Game.Audio;
using Delvora.Platform;

namespace Delvora.Game.Menus;

/// <summary>
/// The chest's show: it jiggles shut for a moment, then its lid flies up ("open", then the
/// "shine" loop) with the chest sound, and the glow and the two prize slots appear. The prizes themselves are granted when the scene opens,
/// whatever the show is doing.
/// </summary>
public sealed class ChestReveal : Component
{
    public ImageAnimator? chest;
    public GameObject[] slots = [];
    public float openAfter = 0.6f;
    public float slotsAfter = 0.35f;
    public string openState = "open";
    public string openLoop = "shine";

    protected override void Start()
    {
        foreach (var s in slots)
            s.SetActive(false);
        StartCoroutine(Show());
    }

    IEnumerator<Wait> Show()
    {
        yield return Wait.Seconds(openAfter);
        chest?.Play(openState);
        SoundManager.Of(Engine)?.PlaychestOpenSound();
        yield return Wait.Seconds(slotsAfter);
        chest?.Play(openLoop);
        foreach (var s in slots)
            s.SetActive(true);
    }
}
