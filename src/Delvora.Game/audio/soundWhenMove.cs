using Delvora.Platform;

namespace Delvora.Game.Audio;

/// <summary>
/// Gives a movable object (a pushed block) the looping rock-slide sound while it moves sideways
/// on level ground. A falling or rising object stays silent even while it also drifts sideways.
/// </summary>
public sealed class soundWhenMove : Component
{
    public SoundManager? source;
    public float prevX;
    public float prevY;
    public bool isOn;

    /// <summary>Smallest movement per fixed step that counts, on either axis.</summary>
    public float threshold = 0.01f;

    protected override void Start()
    {
        source = SoundManager.Of(Engine);
        if (source == null)
            Log.Warn($"\"{gameObject.name}\" found no sound object; it slides silently");
        prevX = transform.position.X;
    }

    protected override void FixedUpdate()
    {
        var p = transform.position;
        bool sideways = (p.X < prevX - threshold || p.X > prevX + threshold)
            && p.Y > prevY - threshold && p.Y < prevY + threshold;
        if (sideways)
        {
            isOn = true;
            source?.playRockSlideSound();
        }
        else if (isOn)
        {
            isOn = false;
            source?.stopRockSlideSound();
        }
        prevX = p.X;
        prevY = p.Y;
    }
}
