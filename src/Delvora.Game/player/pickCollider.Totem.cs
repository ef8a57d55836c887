/*
 * Taking the totem key starts in ContactStep, which calls TakeTotem when the pick button was
 * pressed while the hero touches the key. TakeTotem updates the exit portal and its counter at
 * once, then starts activateReaper. That routine spreads the smoke, the cry and the reaper's
 * appearance over two waits.
 */
using System.Globalization;
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Game.Player;

/// <summary>
/// The totem key: taken with the pick button, it opens the exit portal and brings out the
/// striking reaper.
/// </summary>
public sealed partial class pickCollider
{
    // ----- tuning
    public float keyPictureScale = 0.6f;
    public float reaperSmokeSeconds = 0.9f;
    public float reaperCrySeconds = 1.1f;

    // ----- references
    public GameObject? reaper;
    public Vector3 keyPos;
    public GameObject? totem;
    public GameObject? KeyHoldSmoke;
    public AudioSource? KeyHoldReaperAudio;

    // ----- state
    public bool hasKey;

    void TakeTotem(GameObject key)
    {
        msg?.Notify("RUN");
        totem?.SetActive(true);
        if (endPortal != null)
        {
            endPortal.hasKey = true;
            endPortal.currentTotem += 1;
            if (endPortal.totemText != null)
                endPortal.totemText.text = endPortal.currentTotem.ToString(CultureInfo.InvariantCulture);
        }
        // Uses up the press; left true, it would take the next item or weapon touched without a
        // new press.
        pickPressed = false;
        pickButton?.SetActive(false);
        if (key.transform.childCount > 0)
            key.transform.GetChild(0).gameObject.SetActive(false);
        // The key object stays active, so its contact steps go on; this flag makes ContactStep
        // ignore them.
        hasKey = true;
        StartCoroutine(activateReaper());
    }

    // ----- the striking reaper

    IEnumerator<Wait> activateReaper()
    {
        KeyHoldSmoke?.SetActive(true);
        var reaperScript = reaper?.GetComponent<ReaperScript>();
        var cry = reaperScript?.playRandStartSound();
        if (KeyHoldReaperAudio != null)
            KeyHoldReaperAudio.clip = cry;
        yield return Wait.Seconds(reaperSmokeSeconds);
        if (cry != null)
            KeyHoldReaperAudio?.Play();
        yield return Wait.Seconds(reaperCrySeconds);
        // By default reached 0.9 + 1.1 = 2 seconds after the taking; keyPos is read only now.
        if (reaper != null)
        {
            reaper.transform.position = new Vector3(keyPos.X, keyPos.Y + 1, 0);
            reaper.SetActive(true);
        }
        KeyHoldSmoke?.SetActive(false);
    }
}
