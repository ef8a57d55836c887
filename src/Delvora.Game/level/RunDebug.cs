using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// Debug commands of the level, present only when the game runs with its debug option: named
/// controls a test script can press to put the hero at the totem key or in front of the exit
/// portal, or to hurt him once.
/// </summary>
public sealed class RunDebug : Component
{
    public const string ToTotem = "debugTotem";
    public const string ToPortal = "debugPortal";
    public const string Hurt = "debugHurt";

    public NewPlayerMovement? hero;
    public Transform? totem;
    public Transform? portal;

    /// <summary>Adds the debug commands to the scene being built.</summary>
    public static RunDebug Build(Engine engine, NewPlayerMovement hero, Transform totem, Transform portal)
    {
        var go = engine.CreateObject("DebugCommands");
        var debug = go.AddComponent<RunDebug>();
        debug.hero = hero;
        debug.totem = totem;
        debug.portal = portal;
        Listen(go, ToTotem, debug.MoveToTotem);
        Listen(go, ToPortal, debug.MoveToPortal);
        Listen(go, Hurt, debug.HurtOnce);
        return debug;
    }

    static void Listen(GameObject parent, string control, Action action)
    {
        var l = parent.Engine.CreateObject(control, parent.transform).AddComponent<ControlListener>();
        l.control = control;
        l.onPress.AddListener(action);
    }

    public void MoveToTotem() => Move(totem, "the totem key");

    public void MoveToPortal() => Move(portal, "the exit portal");

    void Move(Transform? to, string what)
    {
        if (hero == null || to == null)
            return;
        var p = to.position;
        hero.transform.position = p;
        if (hero.rb != null)
            hero.rb.velocity = Vector2.Zero;
        Log.Info($"debug: the hero is put at {what} ({p.X:0.00}, {p.Y:0.00})");
    }

    public void HurtOnce()
    {
        if (hero == null || !hero.gameObject.activeInHierarchy)
            return;
        Log.Info($"debug: the hero is hurt ({hero.life} lives before)");
        hero.hit();
    }

    bool rising;

    // A jump shows in the log, so a test driving the window by keys can see the hero answer.
    protected override void FixedUpdate()
    {
        if (hero?.rb == null)
            return;
        float vy = hero.rb.velocity.Y;
        if (!rising && vy > RiseSpeed)
            Log.Info($"debug: the hero rises ({vy:0.0} units/s up)");
        rising = vy > RiseSpeed / 2;
    }

    /// <summary>Upward speed (units per second) that only a jump gives.</summary>
    const float RiseSpeed = 3f;
}
