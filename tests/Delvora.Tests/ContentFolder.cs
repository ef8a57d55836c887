using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tests;

/// <summary>A throw-away content folder with hand-written files, for exact fixtures; removed at the end.</summary>
sealed class ContentFolder : IDisposable
{
    public ContentFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "delvora-content-" + Guid.NewGuid().ToString("N"));

    public Assets Assets => new(Root);

    /// <summary>Writes a file at <paramref name="relative"/> under the folder.</summary>
    public ContentFolder Write(string relative, string text)
    {
        string file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>A master palette with transparency, a dark and a light colour, as the sprite loaders need.</summary>
    public ContentFolder MasterPalette() =>
        Write("Sprites/Palettes/master.palette", ". transparent\nk #140c1c\nw #f4f0e6\n");

    /// <summary>Writes a template text at the asset path of template k of a code.</summary>
    public ContentFolder Template(string code, int k, string text) =>
        Write(Assets.Normalize(BlockCode.TemplatePath(code, k)) + ".txt", text);

    /// <summary>The same template for every one of the sixteen codes.</summary>
    public ContentFolder EveryCode(string text)
    {
        foreach (string code in BlockCode.All)
            Template(code, 0, text);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The game's shipped content, as the binaries see it.</summary>
static class GameContent
{
    public static Assets Assets { get; } = new(Path.Combine(AppContext.BaseDirectory, "content"));
}
