namespace Delvora.Game.Audio;

/// <summary>
/// A tiny xorshift generator for noise. Seeded from the patch file, so noise is part of the
/// content and renders identically everywhere (System.Random's sequence is not promised).
/// </summary>
public struct NoiseGenerator
{
    uint state;

    public NoiseGenerator(uint seed) => state = Mix(seed) | 1u;

    /// <summary>Mixes several numbers (patch seed, layer, trigger) into one well-spread seed.</summary>
    public static uint Mix(uint a, uint b = 0, uint c = 0)
    {
        uint h = a * 0x9E3779B1u ^ b * 0x85EBCA77u ^ c * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>A value in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }
}
