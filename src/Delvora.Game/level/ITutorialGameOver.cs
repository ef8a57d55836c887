namespace Delvora.Game.Level;

/// <summary>The tutorial's door, which restarts the tutorial when the hero loses his last life there.</summary>
public interface ITutorialGameOver
{
    void GameOver();
}
