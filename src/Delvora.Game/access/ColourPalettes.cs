using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Access;

public enum ColourVision
{
    Standard,
    Deuteranopia,
    Protanopia,
    Tritanopia,
}

/// <summary>
/// The colour-blind palettes. Each is a remap of every colour the game draws (sprites, tiles,
/// tints, the interface), applied in one place: the screen's colour filter, which the backend
/// draws every picture and tint through. A palette takes the part of each colour that the
/// condition cannot see (the colour less its simulation) and moves it into channels that it can,
/// so that hazards, enemies, pickups and terrain keep apart; the tests measure that under a
/// simulation of each condition. Shapes carry the hazards in every palette as well (their art).
/// </summary>
public static class ColourPalettes
{
    public static readonly PlayerSetting Palette = new("colourPalette", "Colours", ["Standard", "Deuteranopia", "Protanopia", "Tritanopia"]);

    public static ColourVision Stored(Preferences p) => (ColourVision)Palette.Read(p);

    /// <summary>
    /// How each condition sees linear-light RGB, for full severity (the matrices of Machado,
    /// Oliveira and Fernandes, 2009). Used to check the palettes, never to draw.
    /// </summary>
    public static ColourMatrix Simulation(ColourVision vision) => vision switch
    {
        ColourVision.Deuteranopia => new(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f),
        ColourVision.Protanopia => new(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f),
        ColourVision.Tritanopia => new(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f),
        _ => ColourMatrix.Identity,
    };

    // Where the unseen part goes, per channel of the lost part. Found by a search that keeps every
    // pair of figures the standard colours tell apart (what hurts, what is taken, what is stood on)
    // at least 11.5 ΔE apart for the eye in question, while the look drifts as little as it can.
    static ColourMatrix Shift(ColourVision vision) => vision switch
    {
        ColourVision.Deuteranopia => new(-1.03f, 2.00f, -1.01f, 1.13f, 0.09f, 0.35f, -2.50f, 0.44f, -0.64f),
        ColourVision.Protanopia => new(-1.17f, -0.21f, 1.58f, -1.10f, 1.10f, 0.51f, 0.07f, 1.56f, 3.35f),
        ColourVision.Tritanopia => new(2.70f, -1.62f, 2.11f, 0.45f, 0.07f, -1.27f, -2.49f, 1.04f, 0.91f),
        _ => new(0, 0, 0, 0, 0, 0, 0, 0, 0),
    };

    /// <summary>The remap a palette draws with: colour + shift × (colour − simulated colour).</summary>
    public static ColourMatrix Remap(ColourVision vision) =>
        vision == ColourVision.Standard ? ColourMatrix.Identity : ColourMatrix.Identity + Shift(vision) * (ColourMatrix.Identity - Simulation(vision));

    /// <summary>Puts the stored palette on the screen; the next frame is drawn with it.</summary>
    public static void Apply(Engine engine) => Screen.Of(engine).colourFilter = Remap(Stored(engine.Preferences));
}
