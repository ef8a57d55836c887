using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The pool placer: spawns the liquid body of each pool block the layout chooses and tells it the
/// pool's height. Water is sized to its height; lava and acid keep their template's size.
/// </summary>
public sealed class WaterPlacer : Component, IPoolPlacer
{
    /// <summary>The liquid template path, set from the theme ("Liquids/Water", "Liquids/Lava", "Liquids/Acid").</summary>
    public string Liquid = "Liquids/Water";

    public float waterProbability { get; set; }

    /// <summary>The last spawn point.</summary>
    public Vector3 finalPos;

    public string LiquidName => Liquid.Replace('\\', '/').Split('/')[^1];

    public float waterPlacer(int linha, int coluna)
    {
        var body = PoolBody.Plan(Random, linha, coluna, LiquidName);
        var copy = Engine.Instantiate(Liquid, body.position);
        if (copy != null && body.sized)
        {
            if (copy.GetComponent<SpriteRenderer>() is { } sr)
                sr.size = body.SpriteSize;
            if (copy.GetComponent<BoxCollider2D>() is { } box)
                box.size = body.ColliderSize;
            if (copy.GetComponent<BuoyancyEffector2D>() is { } buoyancy)
                buoyancy.surfaceLevel = body.SurfaceLevel;
        }
        finalPos = body.position;
        return body.height;
    }
}
