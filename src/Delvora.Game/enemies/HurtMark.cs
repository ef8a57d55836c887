using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Enemies;

/// <summary>
/// The small white sawtooth over an enemy that hurts on contact: a cue by shape, the same in
/// every palette. It goes when its enemy dies (the body moves to the dead layer); a harmless enemy has none.
/// </summary>
public sealed class HurtMark : Component
{
    public const string Sheet = EnemyTemplates.SheetFolder + "hurtMark";

    public SpriteRenderer? mark;

    public static HurtMark Add(Engine engine, Transform enemy, Vector2 at)
    {
        var go = engine.CreateObject("HurtMark", enemy);
        go.transform.localPosition = new Vector3(at, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Effects";
        sr.sprite = EnemyTemplates.Frame(engine, Sheet);
        return go.AddComponent(new HurtMark { mark = sr });
    }

    EnemieManager? owner;

    protected override void LateUpdate()
    {
        if (mark == null)
            return;
        owner ??= transform.parent?.gameObject.GetComponent<EnemieManager>();
        // A harmless enemy does not hurt on contact, so it carries no mark that says it does.
        mark.enabled = transform.parent?.gameObject.layer != Layers.DeadEnemy && owner?.harmless != true;
    }
}
