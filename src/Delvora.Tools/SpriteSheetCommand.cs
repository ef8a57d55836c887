/*
 * Renders the sprites of a content folder onto one PNG page and prints a summary line. Run finds
 * the paths, filters them, loads each sheet, has SpriteSheetPreview lay them out, enlarges the
 * page if asked and writes it. A sprite that fails to load is carried along as a fallback sheet,
 * so it shows on the page and affects only the exit code.
 */
using System.CommandLine;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tools;

/// <summary>
/// <c>sprite-sheet --out FILE [--scale N] [--only PREFIX] [--content DIR]</c>: writes a PNG of
/// every sprite and animation frame under Sprites/, labelled with the pixel font. Exits with 2
/// when some sprite was rejected (its checker is on the sheet and the log says why).
/// </summary>
public static class SpriteSheetCommand
{
    public const string FontPath = "Sprites/UI/font";

    public static Command Create()
    {
        var output = new Option<FileInfo>("--out") { Description = "PNG file to write", Required = true };
        var scale = new Option<int>("--scale") { Description = "whole-number enlargement (nearest neighbour)", DefaultValueFactory = _ => 1 };
        var only = new Option<string?>("--only") { Description = "only sprites whose path starts with this (e.g. Sprites/Hero)" };
        var content = new Option<DirectoryInfo?>("--content") { Description = "content folder (default: the one beside the tools)" };
        var command = new Command("sprite-sheet", "write a PNG sheet of every sprite and animation frame") { output, scale, only, content };
        command.SetAction(result => Run(
            result.GetValue(output)!.FullName,
            result.GetValue(scale),
            result.GetValue(only),
            result.GetValue(content)?.FullName));
        return command;
    }

    /// <summary>
    /// Returns 1 for a bad scale or a file that could not be written, 2 when the page was written
    /// but holds rejected sprites, and 0 otherwise.
    /// </summary>
    public static int Run(string outFile, int scale, string? only, string? contentDir)
    {
        if (scale < 1 || scale > 16)
        {
            Console.Error.WriteLine("--scale must be from 1 to 16");
            return 1;
        }
        var assets = contentDir == null ? Assets.Default() : new Assets(contentDir);
        // The prefix is compared without regard to case, and backslashes in it are turned into
        // slashes, so Sprites\Hero also matches Sprites/Hero.
        var paths = SpriteSheetLoader.FindAll(assets)
            .Where(p => only == null || p.StartsWith(only.Replace('\\', '/'), StringComparison.OrdinalIgnoreCase))
            .ToList();
        var sheets = paths.Select(p => SpriteSheetLoader.Load(assets, p)).ToList();
        // The font is loaded on its own because --only may have filtered it out of the sheets. If
        // it was rejected, the preview gets null in its place.
        SpriteSheet fontSheet = SpriteSheetLoader.Load(assets, FontPath);
        var font = fontSheet.IsFallback ? null : new SpriteSheetFont(fontSheet);

        PixelImage page = new SpriteSheetPreview(font).Render(sheets);
        // A scale of 1 keeps the page as rendered; otherwise it is drawn enlarged onto a new
        // image, whose size the summary then reports.
        if (scale > 1)
        {
            var big = new PixelImage(page.Width * scale, page.Height * scale);
            big.Draw(page, 0, 0, scale);
            page = big;
        }
        if (!OutputFile.TryWrite(outFile, () => PngWriter.Write(outFile, page), Console.Error))
            return 1;

        // Rejected sheets are counted apart and left out of the frame and state sums. A rejected
        // font counts only if it is among the selected paths.
        int rejected = sheets.Count(s => s.IsFallback);
        int frames = sheets.Where(s => !s.IsFallback).Sum(s => s.Frames.Count);
        int states = sheets.Where(s => !s.IsFallback).Sum(s => s.AnimationNames.Count);
        Console.WriteLine($"{sheets.Count} sprites, {frames} frames, {states} states, {rejected} rejected -> {outFile} ({page.Width} x {page.Height})");
        return rejected > 0 ? 2 : 0;
    }
}
