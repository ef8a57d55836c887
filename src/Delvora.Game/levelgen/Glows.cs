using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The glows of a cave: what gives off light, in which colour, how far and how strongly. A glow
/// is a child object named "Glow" with a <see cref="PointLight2D"/> (and a flicker for flames),
/// drawn on the objects' layer under the objects themselves, so it lights the rock, the back wall
/// and the decoration around its source.
/// </summary>
public static class Glows
{
    public const string Name = "Glow";
    public const string Layer = "Objects";
    public const int Order = -50;

    /// <summary>One kind of light: colour, reach in units, how many bands and what each adds, and whether it flickers.</summary>
    public sealed record Kind(string name, Color color, float radius, int bands, float intensity, bool flickers = false);

    public static readonly Kind Torch = new("torch", new Color(1f, 0.62f, 0.28f), 1.2f, 4, 0.075f, flickers: true);
    public static readonly Kind Crystal = new("crystal", new Color(0.55f, 0.8f, 1f), 0.75f, 3, 0.07f);
    public static readonly Kind PinkCrystal = new("pinkCrystal", new Color(1f, 0.55f, 0.9f), 0.6f, 3, 0.07f);
    public static readonly Kind Moss = new("moss", new Color(0.5f, 1f, 0.45f), 0.55f, 2, 0.08f);
    public static readonly Kind Ember = new("ember", new Color(1f, 0.38f, 0.12f), 0.7f, 3, 0.09f, flickers: true);
    public static readonly Kind Lava = new("lava", new Color(1f, 0.42f, 0.12f), 1.3f, 3, 0.09f, flickers: true);
    public static readonly Kind Coin = new("coin", new Color(1f, 0.82f, 0.3f), 0.4f, 2, 0.1f);
    public static readonly Kind Gem = new("gem", new Color(0.78f, 0.5f, 1f), 0.45f, 2, 0.11f);
    public static readonly Kind Item = new("item", new Color(1f, 0.9f, 0.55f), 0.5f, 2, 0.09f);
    public static readonly Kind Totem = new("totem", new Color(1f, 0.86f, 0.45f), 0.9f, 3, 0.1f);

    // Where the light sits on a 16-pixel decoration tile, from the cell's middle (a torch's flame is up and left).
    const float Px = 0.68f / 16f;

    /// <summary>The glow of a decoration tile by its frame name, and where on the tile it shines from; null for one that gives no light.</summary>
    public static (Kind kind, Vector3 offset)? ForDecoration(string frame) => frame switch
    {
        "torch" => (Torch, new Vector3(-3.5f * Px, 6f * Px, 0)),
        "crystal" or "iceShard" => (Crystal, new Vector3(0, -4f * Px, 0)),
        "crystalSmall" => (PinkCrystal, new Vector3(0, -5f * Px, 0)),
        "crystalHang" => (Crystal, new Vector3(0, 4f * Px, 0)),
        "glowMoss" or "glowMossRight" or "sporePod" => (Moss, Vector3.Zero),
        "emberRock" => (Ember, new Vector3(0, -4f * Px, 0)),
        "lavaDrip" => (Ember, new Vector3(0, 3f * Px, 0)),
        _ => null,
    };

    /// <summary>Gives <paramref name="source"/> a glow of this kind at <paramref name="offset"/> from it.</summary>
    public static PointLight2D Add(GameObject source, Kind kind, Vector3 offset = default)
    {
        var go = source.Engine.CreateObject(Name, source.transform);
        go.transform.localPosition = offset;
        var light = go.AddComponent(new PointLight2D
        {
            color = kind.color,
            radius = kind.radius,
            intensity = kind.intensity,
            bands = kind.bands,
            sortingLayerName = Layer,
            sortingOrder = Order,
        });
        if (kind.flickers)
            go.AddComponent(new LightFlicker { light = light });
        return light;
    }
}

/// <summary>
/// Keeps a flame's glow alive: its strength wanders between <see cref="low"/> and 1 of its own
/// about ten times a second. The wander comes from a hash of the object and the frame's real time,
/// never from the shared generator, so lights take nothing from the cave's draws.
/// </summary>
public sealed class LightFlicker : Component
{
    public PointLight2D? light;
    public float low = 0.75f;
    public float rate = 9f;

    float full = -1f;
    uint seed;

    protected override void Start()
    {
        if (light == null)
            return;
        full = light.intensity;
        var p = transform.position;
        seed = unchecked((uint)(int)(p.X * 977f) * 2654435761u ^ (uint)(int)(p.Y * 613f));
    }

    protected override void LateUpdate()
    {
        if (light == null || full < 0)
            return;
        float t = Time.unscaledTime * rate;
        int step = (int)MathF.Floor(t);
        float a = Noise(step), b = Noise(step + 1);
        float k = a + (b - a) * (t - step);
        light.intensity = full * (low + (1f - low) * k);
    }

    float Noise(int step)
    {
        uint h = seed ^ (uint)step * 0x9E3779B9u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (h & 0xFFFF) / 65535f;
    }
}

/// <summary>
/// Lights the glowing decoration tiles of its tile map (torches, crystals, glowing moss, embers):
/// whenever the map's tiles change it puts one glow on every such cell, under one holder object.
/// </summary>
public sealed class DecorationGlows : Component
{
    public Tilemap? tilemap;
    int builtVersion = -1;
    GameObject? holder;

    protected override void LateUpdate()
    {
        if (tilemap == null || tilemap.version == builtVersion)
            return;
        builtVersion = tilemap.version;
        if (holder != null)
            Destroy(holder);
        holder = Engine.CreateObject("DecorationGlows", transform);
        foreach (var cell in tilemap.tiles)
        {
            if (Glows.ForDecoration(cell.tile.name) is not { } glow)
                continue;
            var light = Glows.Add(holder, glow.kind);
            light.transform.position = tilemap.GetCellCenterWorld(cell.cell) + glow.offset;
        }
    }
}
