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

    // Where the unseen part goes, per channel of the lost part. Found by a search over the gallery
    // of hazards, enemies, pickups, the hero and every cave's terrain: as many pairs that the
    // standard colours tell apart as possible are kept at least 10 ΔE apart for the eye in question,
    // while every colour stays within about 30 ΔE of its standard look and water never comes to
    // look like lava. What colour cannot separate, the shapes do (hurt marks, spike edges, patterns).
    static ColourMatrix Shift(ColourVision vision) => vision switch
    {
        ColourVision.Deuteranopia => new(0.22f, -1.38f, -1.37f, 1.26f, 1.31f, -3.04f, 0.67f, 0.30f, 2.00f),
        ColourVision.Protanopia => new(0.59f, -0.64f, 2.48f, 0.78f, 2.00f, 0.73f, 0.45f, -0.44f, -2.16f),
        ColourVision.Tritanopia => new(-0.21f, 0.01f, 0.25f, 0.36f, 1.55f, -0.02f, 0.39f, -1.55f, -0.26f),
        _ => new(0, 0, 0, 0, 0, 0, 0, 0, 0),
    };

    /// <summary>The remap a palette draws with: colour + shift × (colour − simulated colour).</summary>
    public static ColourMatrix Remap(ColourVision vision) =>
        vision == ColourVision.Standard ? ColourMatrix.Identity : ColourMatrix.Identity + Shift(vision) * (ColourMatrix.Identity - Simulation(vision));

    /// <summary>Puts the stored palette on the screen; the next frame is drawn with it.</summary>
    public static void Apply(Engine engine) => Screen.Of(engine).colourFilter = Remap(Stored(engine.Preferences));
}
