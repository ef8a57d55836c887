namespace Delvora.Game.Level;

/// <summary>
/// What the level manager's exit button needs of the level's exit controller (on the object tagged
/// "endPortal"): the run's depth and the two steps that bank the level's gains and the record.
/// </summary>
public interface ILevelExit
{
    int currentTotem { get; }
    void saveCoinsGemsAndKills();
    void checkForRecord();
}
