namespace Delvora.Game.Progress;

/// <summary>
/// The fixed values of the save file. They must stay the same in every build: changing
/// <see cref="password"/> or <see cref="addendBound"/> makes every existing save fail its tamper
/// check, and the cloud merge relies on both devices using the same values.
/// </summary>
public sealed record SaveSettings
{
    /// <summary>The built-in values every build uses.</summary>
    public static readonly SaveSettings Default = new();

    /// <summary>Seed of the scramble generator of the tamper text.</summary>
    public int password { get; init; } = 48213977;

    /// <summary>The scramble adds a draw in 0..addendBound-1 to each moved code unit.</summary>
    public int addendBound { get; init; } = 17;

    /// <summary>The library name the stream's library record carries.</summary>
    public string libraryName { get; init; } = "Delvora.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>Files larger than this are not decoded (a save is well under a kilobyte).</summary>
    public int maxFileBytes { get; init; } = 1 << 20;

    /// <summary>Lists longer than this in a file are refused rather than allocated.</summary>
    public int maxListLength { get; init; } = 4096;
}
