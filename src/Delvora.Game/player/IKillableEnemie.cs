namespace Delvora.Game.Player;

/// <summary>An enemy the star power can kill; killing a dead one does nothing.</summary>
public interface IKillableEnemie
{
    void kill();
}
