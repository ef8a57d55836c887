namespace Delvora.Desktop;

/// <summary>The command line, parsed.</summary>
sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public string? Script { get; init; }

    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }

    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];
    public bool Debug { get; init; }

    /// <summary>A replay file to show instead of playing (<c>--replay FILE</c>).</summary>
    public string? Replay { get; init; }

    /// <summary>A cave code to start a run in (<c>--cave-code CODE</c>).</summary>
    public string? CaveCode { get; init; }
}

/// <summary>Write the window's picture at the end of frame <see cref="Frame"/> (1 is the first frame) to <see cref="Path"/>.</summary>
sealed record ScreenshotRequest(int Frame, string Path)
{
    /// <summary>Reads "FRAME:PATH"; null with a reason for anything else.</summary>
    public static ScreenshotRequest? Parse(string text, out string? error)
    {
        error = null;
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = $"\"{text}\" is not FRAME:PATH";
            return null;
        }
        if (!int.TryParse(text.AsSpan(0, colon), System.Globalization.NumberStyles.None, null, out int frame) || frame < 1)
        {
            error = $"\"{text[..colon]}\" is not a frame number (1 or more)";
            return null;
        }
        return new ScreenshotRequest(frame, text[(colon + 1)..]);
    }
}
