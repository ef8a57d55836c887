using Delvora.Platform;

namespace Delvora.Game.Player;

/// <summary>What the star power reads of the object placer: every enemy it placed in this cave, in order.</summary>
public interface IEnemiePlacer
{
    List<Transform> enemieTransform { get; }
}

/// <summary>An enemy the star power can kill; killing a dead one does nothing.</summary>
public interface IKillableEnemie
{
    void kill();
}
