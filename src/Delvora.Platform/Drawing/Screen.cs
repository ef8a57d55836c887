namespace Delvora.Platform.Drawing;

/// <summary>
/// The window the game is shown in, as one engine sees it: its size in pixels (the host keeps it
/// current; headless it stays at the default 1280 x 720), and the display settings the game asks
/// for, which the windowed host applies each frame.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The engine's screen, made on first use.</summary>
    public static Screen Of(Engine engine)
    {
        var screen = engine.GetService<Screen>();
        if (screen == null)
        {
            screen = new Screen();
            engine.SetService(screen);
        }
        return screen;
    }

    public int width { get; private set; } = DefaultWidth;
    public int height { get; private set; } = DefaultHeight;
    public float aspect => height > 0 ? width / (float)height : 1f;

    /// <summary>True while the game fills the whole monitor; setting it asks the host to switch.</summary>
    public bool fullScreen { get; set; }

    /// <summary>Set by the game to close the window after the current frame, as closing it would.</summary>
    public bool quitRequested { get; set; }

    /// <summary>
    /// The colour remap every picture and tint is drawn through (a colour-blind palette), the
    /// identity by default. <see cref="colourFilterVersion"/> rises with each change, so the
    /// backend knows when its copies of the pictures must be made again.
    /// </summary>
    public ColourMatrix colourFilter
    {
        get => filter;
        set
        {
            if (value == filter)
                return;
            filter = value;
            colourFilterVersion++;
        }
    }

    ColourMatrix filter = ColourMatrix.Identity;

    /// <summary>The one factor every interface text is drawn larger by (a reading-size setting), 1 by default.</summary>
    public float textScale
    {
        get => textFactor;
        set => textFactor = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    float textFactor = 1f;

    public int colourFilterVersion { get; private set; }

    /// <summary>Frames per second the host aims for (0 or less: as fast as it can).</summary>
    public int targetFrameRate { get; set; } = 90;

    /// <summary>0: no vertical sync; 1: wait for every display refresh.</summary>
    public int vSyncCount { get; set; }

    /// <summary>
    /// The render-scaling factor the settings choose ("DPI"). The world's low-resolution target
    /// already follows the pixel-perfect camera's reference resolution, which the game derives
    /// from this value, so the backend does not scale by it again.
    /// </summary>
    public float resolutionScalingFixedDPIFactor { get; set; } = 1f;

    /// <summary>Called by the host when the window's size changes.</summary>
    public void SetSize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
    }
}
