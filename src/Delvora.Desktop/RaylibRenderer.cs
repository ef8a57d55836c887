using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>
/// Draws one frame: the world through the main camera into a low-resolution target, that target
/// scaled to the window by a whole factor with bars around it, then the user interface on top
/// at the window's own resolution.
/// </summary>
sealed class RaylibRenderer : IDisposable
{
    public const int MaxTargetSide = 4096;

    static readonly Raylib_cs.Color BarColor = new(0, 0, 0, 255);

    readonly WorldPass world;
    RenderTexture2D target;
    bool hasTarget;

    public RaylibRenderer(TextureCache textures)
    {
        Textures = textures;
        world = new WorldPass(textures);
    }

    public TextureCache Textures { get; }

    /// <summary>Where the world target was shown in the last frame.</summary>
    public Letterbox LastLetterbox { get; private set; } = Letterbox.Fit(Screen.DefaultWidth, Screen.DefaultHeight, 320, 180);

    /// <summary>The last frame's view of the world.</summary>
    public WorldView LastView { get; private set; }

    public int LastDrawCount => world.LastCount;

    /// <summary>Draws between BeginDrawing and EndDrawing: the world and then <paramref name="overlay"/> (the interface).</summary>
    public void Draw(Engine engine, int windowWidth, int windowHeight, Action<Engine>? overlay)
    {
        var camera = Camera.Main(engine);
        var view = camera != null
            ? WorldView.For(camera)
            : new WorldView(Vector2.Zero, WorldView.DefaultReferenceHeight / 7.2f, 320, WorldView.DefaultReferenceHeight);
        LastView = view;
        // A colour-blind palette is the one remap every picture and tint goes through.
        var filter = Screen.Of(engine).colourFilter;
        RaylibColors.Filter = filter;
        Textures.SetFilter(filter);
        Textures.BeginFrame();
        EnsureTarget(view.targetWidth, view.targetHeight);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground((camera?.backgroundColor ?? Platform.Color.black).ToRaylib());
        world.Draw(engine, view);
        Raylib.EndTextureMode();

        Raylib.ClearBackground(BarColor);
        int tw = target.Texture.Width, th = target.Texture.Height;
        var box = Letterbox.Fit(windowWidth, windowHeight, tw, th);
        LastLetterbox = box;
        // Render targets are stored bottom row first: a negative source height turns them upright.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th),
            new Rectangle(box.x, box.y, box.width, box.height), Vector2.Zero, 0, Raylib_cs.Color.White);
        overlay?.Invoke(engine);
    }

    /// <summary>
    /// Draws once, out of sight, the kinds of drawing the first frame starts with: a picture into
    /// a target with the normal and with the additive blending. The graphics driver prepares each
    /// kind the first time it meets it (a software driver compiles code for it), so a host that
    /// waits anyway does this then and the first frame does not.
    /// </summary>
    public static void WarmUp()
    {
        var scratch = Raylib.LoadRenderTexture(8, 8);
        Raylib.BeginTextureMode(scratch);
        Raylib.ClearBackground(BarColor);
        Raylib.DrawTexturePro(Raylib.GetShapesTexture(), new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 4, 4), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawRectangle(2, 2, 4, 1, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(scratch);
    }

    void EnsureTarget(int width, int height)
    {
        // A reference resolution beyond what a GPU can hold as one target is clamped (the
        // world beyond it is cut off) rather than failing.
        width = Math.Clamp(width, 1, MaxTargetSide);
        height = Math.Clamp(height, 1, MaxTargetSide);
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height)
            return;
        if (hasTarget)
            Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        hasTarget = true;
    }

    public void Dispose()
    {
        if (hasTarget)
            Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }
}
