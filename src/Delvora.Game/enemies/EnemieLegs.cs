using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>A leg sensor's callback: the collider whose contact began or ended.</summary>
public delegate void TestDelegate(Collider2D other);

/// <summary>
/// A leg sensor of the generic enemy (children 1 and 2): a trigger that tells the enemy's movement
/// behaviour when it starts and stops touching something. It calls nothing until both callbacks
/// are set.
/// </summary>
public sealed class EnemieLegs : Component
{
    public TestDelegate? callBackEnter;
    public TestDelegate? callBackExit;

    /// <summary>Wires the sensor to a behaviour; (null, null) unwires it.</summary>
    public void myStart(TestDelegate? enter, TestDelegate? exit)
    {
        callBackEnter = enter;
        callBackExit = exit;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (callBackEnter != null && callBackExit != null)
            callBackEnter(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (callBackEnter != null && callBackExit != null)
            callBackExit(other);
    }
}
