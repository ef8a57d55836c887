using System.Numerics;
using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>Ambient mote settings of a theme (data asset).</summary>
public sealed class Particles
{
    /// <summary>The mote's sprite ("Sprites/…:frame").</summary>
    public string? particleSP { get; set; }

    public Vector2 particleSize { get; set; } = new(0.08f, 0.08f);
    public Color particleColor { get; set; } = new(0, 0, 0, 0);
    public int particleAmount { get; set; }

    /// <summary>Percent chance per step that a mote is respawned.</summary>
    public float dieProb { get; set; }

    /// <summary>Range of the per-step spin in degrees.</summary>
    public Vector2 rotationRate { get; set; }

    public Vector2 spawnRangeX { get; set; } = new(-9, 9);
    public Vector2 spawnRangeY { get; set; } = new(-4, 4);
    public Vector2 VelX { get; set; }
    public Vector2 VelY { get; set; }

    /// <summary>Half-width and half-height of the box around the hero that keeps motes alive.</summary>
    public Vector2 border { get; set; } = new(9, 4);
}
