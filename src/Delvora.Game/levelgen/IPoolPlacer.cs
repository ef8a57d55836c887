namespace Delvora.Game.LevelGen;

/// <summary>What the layout asks of the pool placer while it fills the blocks.</summary>
public interface IPoolPlacer
{
    /// <summary>Percent chance that a closed-bottom block becomes a pool.</summary>
    float waterProbability { get; }

    /// <summary>The name of the liquid template: "Water" makes water pools, any other name lava or acid pools.</summary>
    string LiquidName { get; }

    /// <summary>Makes the liquid body of the pool in block (linha, coluna) and returns its height (one draw).</summary>
    float waterPlacer(int linha, int coluna);
}
