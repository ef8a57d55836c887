using Delvora.Platform;

namespace Delvora.Game.Level;

/// <summary>
/// Starts the tutorial's hero where the cave put him: the level manager dresses him (look and hat)
/// and shows his lives. The tutorial has no generated cave, so nothing else of the level's start
/// chain runs — no placement by blocks and no Ghost countdown.
/// </summary>
public sealed class TutorialStart : Component
{
    public SpawnManager? spawn;

    protected override void Start()
    {
        if (spawn == null)
            return;
        spawn.instaPlayer();
        spawn.life = spawn.plMov.life;
        spawn.updateLife();
    }
}
