using System.Numerics;

namespace Delvora.Game.LevelGen;

/// <summary>
/// Where and how large the liquid body of a pool block is. Water is sized to its height; lava and
/// acid keep their template's own size and sit a little higher, over the stepping stones.
/// </summary>
public readonly record struct PoolBody(int linha, int coluna, float height, Vector3 position, bool sized)
{
    public const float MinHeight = 3f, MaxHeight = 6.8f;
    public const string AcidName = "Acid";

    /// <summary>How far above its pool's floor (the bottom of the block's row 9) a lava or acid body is spawned.</summary>
    public static float LowBodyRise(string liquidName) => liquidName == AcidName ? 0.75f + 0.81f : 0.75f + 0.7f;

    /// <summary>Lava and acid fill the block's rows 6 to 9: their top is the stepping stones' top.</summary>
    public const float LowBodyHeight = 4 * CaveGeometry.CellSize;

    /// <summary>Sprite size of a water body (width, height).</summary>
    public Vector2 SpriteSize => new(12, height);

    /// <summary>Box collider size of a water body.</summary>
    public Vector2 ColliderSize => new(11, height - 1);

    /// <summary>Buoyancy surface level of a water body.</summary>
    public float SurfaceLevel => 0.5f * height;

    /// <summary>Plans the body of the pool in a block; draws its height (one draw).</summary>
    public static PoolBody Plan(Delvora.Platform.SharedRandom random, int linha, int coluna, string liquidName)
    {
        float h = random.Range(MinHeight, MaxHeight);
        float x = 6.8f * coluna - 6.8f;
        float y0 = 3.4f - 6.8f * linha;
        bool water = liquidName == PoolRows.WaterName;
        float y = water ? y0 + 0.25f * h : y0 + LowBodyRise(liquidName);
        return new PoolBody(linha, coluna, h, new Vector3(x, y, 0), water);
    }
}

/// <summary>A pool placer that only plans the bodies (tools, tests); the level scene spawns them.</summary>
public sealed class PoolPlan(Delvora.Platform.SharedRandom random, float probability, string liquidName) : IPoolPlacer
{
    public List<PoolBody> Bodies { get; } = new();
    public float waterProbability => probability;
    public string LiquidName => liquidName;

    public float waterPlacer(int linha, int coluna)
    {
        var body = PoolBody.Plan(random, linha, coluna, liquidName);
        Bodies.Add(body);
        return body.height;
    }
}
