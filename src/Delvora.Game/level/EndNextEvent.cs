using Delvora.Game.Audio;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Game.Level;

/// <summary>The game-over card's way back to the main menu: the record is kept, the run's items are emptied.</summary>
public sealed class EndNextEvent : Component
{
    public SaveFile sf = null!;
    public NewPlayerMovement? plMov;

    public void exitGame()
    {
        if (Runs.SpecialRuns.BeatsRecord(Engine, sf))
            sf.saveRecordData(sf.getSavedRecordCounter());
        if (plMov != null)
            sf.saveLifeData(Math.Max(0, plMov.life));
        var sounds = FindWithTag(Tags.Sounds);
        if (sounds != null && sounds.transform.childCount > 0)
            sounds.transform.GetChild(0).gameObject.GetComponent<AudioSource>()?.Stop();
        var items = sf.getSavedItems();
        Array.Clear(items);
        sf.saveItemsData(items);
        Engine.Scenes.LoadScene(SceneNames.MainMenu);
    }
}
