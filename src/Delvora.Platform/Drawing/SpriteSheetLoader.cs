namespace Delvora.Platform.Drawing;

/// <summary>
/// Loads sprite sheets by asset path: "PATH.sprite" (the palette grid) and, when present,
/// "PATH.anim" (its states) under the content folder; shared palettes come from
/// "Sprites/Palettes/NAME.palette". A missing or damaged file is logged with file, line, row and
/// column and replaced by the fallback checker; loading never throws on bad content.
/// </summary>
public static class SpriteSheetLoader
{
    public const string SpriteExtension = ".sprite";
    public const string AnimationExtension = ".anim";
    public const string PaletteExtension = ".palette";
    public const string PaletteFolder = "Sprites/Palettes";

    /// <summary>At most this many faults of one file are logged; the rest are counted.</summary>
    public static int MaxLoggedFaults { get; set; } = 12;

    /// <summary>Makes <c>assets.Load&lt;SpriteSheet&gt;(path)</c> and <c>LoadAll</c> read sprite files.</summary>
    public static void Register(Assets assets) => assets.Register<SpriteSheet>(Load);

    /// <summary>The sheet at <paramref name="path"/>, or a logged fallback checker.</summary>
    public static SpriteSheet Load(Assets assets, string path)
    {
        var errors = new List<PaletteGridError>();
        SpriteSheet? sheet = TryLoad(assets, path, errors, out int width, out int height);
        if (sheet != null)
            return sheet;
        foreach (var e in errors.Take(MaxLoggedFaults))
            Log.Warn($"sprite \"{path}\" rejected: {e}");
        if (errors.Count > MaxLoggedFaults)
            Log.Warn($"sprite \"{path}\": {errors.Count - MaxLoggedFaults} more faults not shown");
        return SpriteSheetFallback.Create(path, width, height);
    }

    /// <summary>
    /// Reads the sheet at <paramref name="path"/> without logging; null with the faults in
    /// <paramref name="errors"/> when it is missing or damaged. <paramref name="width"/> and
    /// <paramref name="height"/> give the declared frame size when it was readable (else 16).
    /// </summary>
    public static SpriteSheet? TryLoad(Assets assets, string path, List<PaletteGridError> errors, out int width, out int height)
    {
        path = path.Replace('\\', '/').Trim('/');
        (width, height) = (16, 16);
        string? file = assets.FindFile(path, SpriteExtension);
        if (file == null)
        {
            errors.Add(new PaletteGridError(path + SpriteExtension, 0, 0, 0, "file not found"));
            return null;
        }
        string? animFile = assets.FindFile(path, AnimationExtension);
        return Read(path, File.ReadAllText(file), Relative(assets, file),
            animFile == null ? null : File.ReadAllText(animFile), animFile == null ? null : Relative(assets, animFile),
            name => ReadPalette(assets, name), errors, out width, out height);
    }

    /// <summary>Builds a sheet from the text of a sprite file and of its optional .anim file; null when either has faults.</summary>
    public static SpriteSheet? Read(string path, string spriteText, string spriteFile, string? animText, string? animFile,
        Func<string, (string Text, string File)?> sharedPalette, List<PaletteGridError> errors, out int width, out int height)
    {
        int before = errors.Count;
        PaletteGrid grid = PaletteGrid.Parse(spriteText, spriteFile, sharedPalette, errors);
        (width, height) = grid.Width > 0 ? (grid.Width, grid.Height) : (16, 16);
        if (errors.Count > before)
            return null;

        var frames = grid.Frames
            .Select((f, i) => new SpriteSheetFrame(path, f.Name, i, f.Image, grid.PivotX, grid.PivotY, grid.PixelsPerUnit, grid.Border))
            .ToList();
        var animations = animText == null ? []
            : SpriteSheetAnimationReader.Parse(animText, animFile ?? path + AnimationExtension, frames, errors);
        return errors.Count > before ? null : new SpriteSheet(path, frames, animations);
    }

    /// <summary>Asset paths of every sprite file under a folder and its subfolders, sorted.</summary>
    public static IReadOnlyList<string> FindAll(Assets assets, string folder = "Sprites")
    {
        string dir = Path.Combine(assets.Root, Assets.Normalize(folder));
        if (!Directory.Exists(dir))
            return [];
        return Directory.EnumerateFiles(dir, "*" + SpriteExtension, SearchOption.AllDirectories)
            .Select(f => Relative(assets, f)[..^SpriteExtension.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    static (string Text, string File)? ReadPalette(Assets assets, string name)
    {
        string? file = assets.FindFile(PaletteFolder + "/" + name, PaletteExtension);
        return file == null ? null : (File.ReadAllText(file), Relative(assets, file));
    }

    static string Relative(Assets assets, string file) => Path.GetRelativePath(assets.Root, file).Replace('\\', '/');
}
