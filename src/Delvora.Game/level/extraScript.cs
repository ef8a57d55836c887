using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Level;

/// <summary>
/// An extra life lying in the cave: the hero's pickup reach takes it on touch, and the hero and
/// the life display each count one life more.
/// </summary>
public sealed class extraScript : Component
{
    public NewPlayerMovement? plMov;

    protected override void Start() =>
        plMov ??= FindWithTag(Tags.Player)?.GetComponent<NewPlayerMovement>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // A second report in the same step (the life is already going) gives nothing more.
        if (!other.CompareTag(Tags.CoinPick) || gameObject.IsDestroying)
            return;
        Destroy(gameObject);
        if (plMov == null)
        {
            Log.Warn("an extra life was taken but the level has no hero controller to count it");
            return;
        }
        plMov.life += 1;
        var spawn = plMov.spawn ?? FindWithTag(Tags.SpawnManager)?.GetComponent<SpawnManager>();
        if (spawn != null)
        {
            spawn.life += 1;
            spawn.updateLife();
        }
    }
}
