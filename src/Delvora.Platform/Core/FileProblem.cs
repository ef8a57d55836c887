namespace Delvora.Platform;

/// <summary>How a file found at start could not be used.</summary>
public enum FileProblemKind
{
    /// <summary>It was read but its content is damaged; it was set aside.</summary>
    Damaged,

    /// <summary>It was read and decoded but failed its integrity check; it was set aside.</summary>
    FailedCheck,

    /// <summary>It could not be read (no permission, an I/O error, not a regular file); it was left where it is.</summary>
    Unreadable,
}

/// <summary>
/// A file the game could not use at start: what it is (<paramref name="FileName"/>), what went
/// wrong, the name it was kept under (null when it stayed in place or could not be kept) and why.
/// </summary>
public sealed record FileProblem(FileProblemKind Kind, string FileName, string? KeptAs, string Reason)
{
    /// <summary>True when the file is no longer where it was: it was moved aside under <see cref="KeptAs"/>.</summary>
    public bool SetAside => KeptAs != null;
}
