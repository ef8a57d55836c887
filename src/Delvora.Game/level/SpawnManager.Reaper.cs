using System.Globalization;
using System.Numerics;
using Delvora.Platform;

namespace Delvora.Game.Level;

// The level's clock: how long the hero has before the Ghost comes out at the start point.
public partial class SpawnManager
{
    public const string GhostNotice = "The Ghost is here";
    public const string GhostTimerEndState = "ghostTimerEndAnim";

    public int ghostBaseSeconds = 150;
    public int ghostSecondsPerRecord = 4;
    public int ghostMinSeconds = 90;
    public int ghostWarnAt = 11;

    /// <summary>Seconds before the Ghost comes: 150 on the first caves, 4 fewer per record, never below 90.</summary>
    public int GhostSeconds(int recordCounter) => Math.Max(ghostBaseSeconds - ghostSecondsPerRecord * recordCounter, ghostMinSeconds);

    /// <summary>
    /// The countdown with the Ghost assist: its seconds times 1, 1.5 or 2 (rounded to whole
    /// seconds), or null when the assist keeps the Ghost away.
    /// </summary>
    public int? AssistedGhostSeconds(int recordCounter)
    {
        float? factor = Access.AssistSettings.GhostFactor(Engine.Preferences);
        return factor is { } f ? (int)MathF.Round(GhostSeconds(recordCounter) * f, MidpointRounding.AwayFromZero) : null;
    }

    partial void startReaperCountdown() => StartCoroutine(activateReaper());

    public IEnumerator<Wait> activateReaper()
    {
        if (reaper == null)
            yield return Wait.NextFrame;
        if (AssistedGhostSeconds(sf.getSavedRecordCounter()) is not { } t)
        {
            // The assist keeps the Ghost away: no countdown to show, nothing comes out.
            ghostTimerObj?.SetActive(false);
            yield break;
        }
        PrepareClockTexts(t);
        // Each second is counted from the countdown's start, so waits that end a frame late do not add up.
        float beat = Time.time;
        while (t > 0)
        {
            if (ghostTimerText != null)
                ghostTimerText.text = ClockText(t);
            int before = t;
            t -= 1;
            if (before == ghostWarnAt)
                ghostTimerObj?.GetComponent<UiStateAnimator>()?.Play(GhostTimerEndState);
            beat += 1;
            yield return Wait.Seconds(beat - Time.time);
        }
        msg?.Notify(GhostNotice);
        ghostTimerObj?.SetActive(false);
        if (reaper == null)
        {
            Log.Warn("the countdown ran out but the level has no Ghost");
            yield break;
        }
        reaper.transform.position = EntryPoint(linha, coluna);
        reaper.SetActive(true);
    }

    /// <summary>Minutes and seconds, two digits each: 150 shows as "02:30".</summary>
    public static string ClockText(int seconds)
    {
        var texts = clockTexts;
        if ((uint)seconds < (uint)texts.Length)
            return texts[seconds] ??= MakeClockText(seconds);
        return MakeClockText(seconds);
    }

    // The countdown shows a new text every second: they are made when it starts and kept.
    static readonly string?[] clockTexts = new string?[60 * 60];

    static void PrepareClockTexts(int seconds)
    {
        for (int s = Math.Min(seconds, clockTexts.Length - 1); s >= 0; s--)
            clockTexts[s] ??= MakeClockText(s);
    }

    static string MakeClockText(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
