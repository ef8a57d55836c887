using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>The spider's trigger area under its anchor: the hero stepping in brings the spider down.</summary>
public sealed class EnemieSpiderLegs : Component
{

    public GameObject? parent;
    public EnemieSpider? enemie;

    protected override void Awake() => enemie ??= parent?.GetComponent<EnemieSpider>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Player))
            enemie?.Drop();
    }
}
