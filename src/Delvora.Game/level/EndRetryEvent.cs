using Delvora.Game.LevelGen;
using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Game.Level;

/// <summary>
/// The game-over card's retry: the same cave again, at the depth the level began with. Without a
/// saved life it is hidden, and its action leads to the main menu.
/// </summary>
public sealed class EndRetryEvent : Component
{
    public SaveFile sf = null!;
    public GameObject? button;
    public BlockPlacer? blockPlacer;
    public endGamePortal? exit;

    /// <summary>The seed of this level's cave.</summary>
    public int level;

    protected override void Start()
    {
        RequiredLink.Check(this, exit, nameof(exit));
        blockPlacer ??= Engine.FindObjectOfType<BlockPlacer>();
        if (sf.getSavedLife() == 0)
        {
            gameObject.SetActive(false);
            button?.SetActive(false);
        }
        level = blockPlacer?.layout?.seed ?? exit?.levelSeed ?? sf.getSavedCurrentLevel();
    }

    public void endRetryEvent()
    {
        if (sf.getSavedLife() == 0)
        {
            Engine.Scenes.LoadScene(SceneNames.MainMenu);
            return;
        }
        // The depth goes back to the level's start. Lowering the saved counter by one is right only
        // when the totem was taken before the end; without it the retry would start a cave too shallow.
        sf.saveRecordCounterData(exit?.levelStartTotem ?? sf.getSavedRecordCounter() - 1);
        sf.saveCurrentLevelData(level);
        Engine.Scenes.LoadScene(SceneNames.Jogo);
    }
}
