using Delvora.Game.Level;
using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Game.Player;

// The combat half's state that the level set-up already needs: lives, the level's coins and gems,
// the weapon's sound group. Weapons, damage and projectiles grow here.
public partial class NewPlayerMovement
{
    public SaveFile? sf;
    public GameObject? spawnManager;
    public SpawnManager? spawn;
    public int life;
    public float hitColorTime;
    public int coins, gems;
    public int weapSound = -1;
    public int buletCounter;
    public GameObject[]? bulets;

    partial void myStartCombat()
    {
        bulets = null;
        buletCounter = 0;
        spawnManager = FindWithTag(SpawnManager.Tag);
        spawn = spawnManager?.GetComponent<SpawnManager>();
        sf ??= FindWithTag(SaveFile.Tag)?.GetComponent<SaveFile>();
        life = sf?.getSavedLife() ?? 0;
        hitColorTime = 0;
        coins = 0;
    }
}
