/*
 * Checks the numbers that decide where a picture lands, by building small cases and comparing the
 * results with values worked out by hand. Letterbox, sprite and atlas cases use plain values; the
 * others create a HeadlessHost, add objects through its Engine and read the derived properties
 * straight back. Only the main camera test steps the host, because it destroys an object. No state
 * is shared: each test makes what it needs and disposes any host it created. Most expected values
 * follow from a target 180 pixels high or from a 16-pixel sprite that measures one world unit.
 */
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Desktop;

/// <summary>The drawing state the backend reads: views, letterboxing, placements, sprite bounds and visibility.</summary>
public class DrawingStateTests
{
    /// <summary>
    /// The pivot is in pixels of the sprite, so (8, 0) is the middle of one horizontal edge. At the
    /// default 16 pixels per unit the sprite is 1 × 1 world units, which keeps the expected bounds
    /// easy to work out.
    /// </summary>
    static Sprite Sprite16(Vector2 pivot, float ppu = 16f) =>
        new(new Texture(16, 16, new byte[16 * 16 * 4]), new PixelRect(0, 0, 16, 16), pivot, ppu);

    /// <summary>
    /// Setup runs after the Camera is added and before EndBuild, so components it adds belong to
    /// the same build as the camera. The caller owns the returned host and must dispose it.
    /// </summary>
    static (HeadlessHost host, Camera camera) WithCamera(Action<GameObject>? setup = null)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        e.BeginBuild();
        var go = e.CreateObject("cam");
        go.tag = Camera.MainCameraTag;
        var camera = go.AddComponent<Camera>();
        setup?.Invoke(go);
        e.EndBuild();
        return (host, camera);
    }

    /// <summary>
    /// The smaller of the two ratios, rounded down, gives the scale: 1366 / 320 and 768 / 180 are
    /// both about 4.27, so 4, and the margins are (1366 - 1280) / 2 = 43 and (768 - 720) / 2 = 24.
    /// The last case is one pixel short of scale 2 both ways, so it stays at 1, and its odd margins
    /// of 319 and 179 halve downwards to 159 and 89.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 320, 180, 4f, 0, 0)]
    [InlineData(1366, 768, 320, 180, 4f, 43, 24)]
    [InlineData(1000, 1000, 320, 180, 3f, 20, 230)]
    [InlineData(639, 359, 320, 180, 1f, 159, 89)]
    public void Letterbox_scales_by_the_largest_whole_factor_and_centres(int w, int h, int tw, int th, float scale, int x, int y)
    {
        var box = Letterbox.Fit(w, h, tw, th);
        Assert.Equal(scale, box.scale);
        Assert.Equal((x, y), (box.x, box.y));
        Assert.Equal((tw * (int)scale, th * (int)scale), (box.width, box.height));
        // The box's centre must map to the target's centre, which checks offset and scale
        // together; the next check covers the opposite direction at the origin.
        Assert.Equal(new Vector2(tw / 2f, th / 2f), box.WindowToTarget(new Vector2(x + box.width / 2f, y + box.height / 2f)));
        Assert.Equal(new Vector2(x, y), box.TargetToWindow(Vector2.Zero));
    }

    [Fact]
    public void A_window_smaller_than_the_target_shrinks_it_to_fit_instead_of_cropping()
    {
        // No whole factor fits here, so the scale becomes fractional: the width ratio 160 / 320 =
        // 0.5 is below the height ratio 1. The 90-pixel-high result is centred with (180 - 90) / 2
        // = 45 above it.
        var box = Letterbox.Fit(160, 180, 320, 180);
        Assert.Equal(0.5f, box.scale);
        Assert.Equal((0, 45, 160, 90), (box.x, box.y, box.width, box.height));
    }

    [Fact]
    public void Pixel_perfect_camera_sets_the_target_and_the_orthographic_size()
    {
        var (host, camera) = WithCamera(go => go.AddComponent<PixelPerfectCamera>());
        using var _ = host;
        var ppc = camera.GetComponent<PixelPerfectCamera>()!;
        // The size is half the target's height in world units: 180 / 2 / 25 = 3.6 at the
        // component's initial density, then 180 / 2 / 20 = 4.5. The new value is read without a
        // host step in between.
        Assert.Equal(3.6f, camera.orthographicSize, 4);
        ppc.assetsPPU = 20;
        Assert.Equal(4.5f, camera.orthographicSize, 4);
        var view = WorldView.For(camera);
        Assert.Equal((320, 180, 20f), (view.targetWidth, view.targetHeight, view.pixelsPerUnit));

        // A zoom that changes the camera afterwards is kept and widens the view.
        camera.orthographicSize = 9f;
        // The density comes from the camera's current size, not from assetsPPU: 180 / (2 × 9) =
        // 10.
        Assert.Equal(10f, WorldView.For(camera).pixelsPerUnit, 4);
    }

    [Fact]
    public void Without_a_pixel_perfect_camera_the_target_is_180_high_at_the_camera_aspect()
    {
        var (host, camera) = WithCamera();
        using var _ = host;
        camera.aspect = 4f / 3f;
        camera.transform.position = new Vector3(10, -2, -10);
        var view = WorldView.For(camera);
        // The width is 180 × 4/3 = 240; the density of 25 matches an orthographic size of 3.6.
        Assert.Equal((240, 180), (view.targetWidth, view.targetHeight));
        Assert.Equal(25f, view.pixelsPerUnit, 4);
        Assert.Equal(new Vector2(120, 90), view.WorldToTarget(new Vector2(10, -2)));
        // World y grows upwards and target y downwards, so two units above the camera is 50 pixels
        // less: 90 - 50 = 40. The next check takes the same point back.
        Assert.Equal(new Vector2(120 + 25, 90 - 50), view.WorldToTarget(new Vector2(11, 0)));
        Assert.Equal(new Vector2(11, 0), view.TargetToWorld(new Vector2(145, 40)));
    }

    [Fact]
    public void Placement_of_a_child_combines_parent_rotation_scale_and_mirroring()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var parent = e.CreateObject("parent");
        parent.transform.position = new Vector3(2, 0, 0);
        parent.transform.localScale = new Vector3(-2, 2, 1);
        var child = e.CreateObject("child", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        child.transform.localEulerZ = 90;

        var p = Placement.Of(child.transform);
        // The child's local x of 1 is scaled by -2 and moved by 2, giving 0.
        Assert.Equal(0f, p.position.X, 4);
        Assert.Equal(0f, p.position.Y, 4);
        Assert.Equal(2f, MathF.Abs(p.scale.X), 4);
        // Only the sign of the product is checked, since a mirror can be expressed on either axis
        // with a matching rotation.
        Assert.True(p.scale.X * p.scale.Y < 0, "a parent's negative x scale mirrors the child");
        // Whatever the decomposition, the child's local x axis must land where the matrix puts it.
        var viaMatrix = child.transform.TransformPoint(new Vector3(1, 0, 0));
        // Worked through, local (1, 0) turns by 90° to (0, 1), shifts to (1, 1), scales to (-2, 2)
        // and ends at (0, 2).
        var viaPlacement = p.ToWorld(new Vector2(1, 0));
        Assert.Equal(viaMatrix.X, viaPlacement.X, 4);
        Assert.Equal(viaMatrix.Y, viaPlacement.Y, 4);
    }

    /// <summary>
    /// With the pivot centred in x, flipX leaves the box unchanged; flipY swings it from 0..1 to
    /// -1..0 because the pivot lies on the edge.
    /// </summary>
    [Theory]
    [InlineData(false, false, -0.5f, 0f, 0.5f, 1f)]
    [InlineData(true, false, -0.5f, 0f, 0.5f, 1f)]
    [InlineData(false, true, -0.5f, -1f, 0.5f, 0f)]
    public void Sprite_bounds_follow_the_pivot_and_flip_about_it(bool flipX, bool flipY, float minX, float minY, float maxX, float maxY)
    {
        using var host = new HeadlessHost();
        var go = host.Engine.CreateObject("s");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite16(new Vector2(8, 0));
        sr.flipX = flipX;
        sr.flipY = flipY;
        var (min, max) = sr.bounds;
        Assert.Equal((minX, minY, maxX, maxY), (min.X, min.Y, max.X, max.Y));

        // An off-centre pivot moves the box the other way when mirrored.
        sr.sprite = Sprite16(new Vector2(4, 0));
        var (min2, max2) = sr.bounds;
        // Pivot x 4 leaves 4 pixels on one side and 12 on the other, so 0.25 and 0.75 units, which
        // swap when mirrored.
        Assert.Equal(flipX ? (-0.75f, 0.25f) : (-0.25f, 0.75f), (min2.X, max2.X));
    }

    [Fact]
    public void Sliced_and_tiled_renderers_cover_their_size_not_the_sprite()
    {
        using var host = new HeadlessHost();
        var go = host.Engine.CreateObject("water");
        go.transform.position = new Vector3(0, 1, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite16(new Vector2(8, 8));
        Assert.Equal(new Vector2(1, 1), sr.size);
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = new Vector2(12, 4);
        var (min, max) = sr.bounds;
        // The 12 × 4 size is centred on the object at (0, 1), so y runs from 1 - 2 to 1 + 2.
        Assert.Equal((-6f, -1f, 6f, 3f), (min.X, min.Y, max.X, max.Y));
        sr.drawMode = SpriteDrawMode.Simple;
        Assert.Equal(1f, sr.bounds.max.Y - sr.bounds.min.Y);
    }

    [Fact]
    public void A_sprite_is_visible_only_while_drawn_inside_an_enabled_camera_view()
    {
        var (host, camera) = WithCamera(go => go.AddComponent<PixelPerfectCamera>());
        using var _ = host;
        var go = host.Engine.CreateObject("s");
        var sr = go.AddComponent<SpriteRenderer>();
        Assert.False(sr.isVisible); // no sprite
        sr.sprite = Sprite16(new Vector2(8, 8));
        Assert.True(sr.isVisible);
        go.transform.position = new Vector3(6.4f + 0.49f, 0, 0); // view half width 6.4; sprite half 0.5
        Assert.True(sr.isVisible);
        go.transform.position = new Vector3(6.4f + 0.51f, 0, 0);
        Assert.False(sr.isVisible);
        // Position and enabled are restored before the next change, so each False has a single
        // cause.
        go.transform.position = Vector3.Zero;
        sr.enabled = false;
        Assert.False(sr.isVisible);
        sr.enabled = true;
        camera.enabled = false;
        Assert.False(sr.isVisible);
        Assert.Null(Camera.Main(host.Engine));
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var first = e.CreateObject("a").AddComponent<Camera>();
        Assert.Same(first, Camera.Main(e));
        var tagged = e.CreateObject("b");
        tagged.tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.Main(e));
        host.Engine.Destroy(tagged);
        host.Step();
        // The lookup falls back to the untagged camera; it is checked after a step, so nothing is
        // promised about the moment between Destroy and that step.
        Assert.Same(first, Camera.Main(e));
    }

    [Fact]
    public void Sprite_atlas_packs_every_frame_of_a_sheet_into_one_texture()
    {
        var red = new PixelImage(2, 3);
        red.Fill(0xFF0000FF);
        var blue = new PixelImage(4, 2);
        blue.Fill(0x0000FFFF);
        var sheet = new SpriteSheet("Sprites/Test/pair",
            [new SpriteSheetFrame("Sprites/Test/pair", "a", 0, red, 1, 0, 16), new SpriteSheetFrame("Sprites/Test/pair", "b", 1, blue, 2, 1, 16)],
            [new SpriteSheetAnimation("swap", [], 4, loop: true)]);
        var atlas = new SpriteAtlas(sheet);

        // Side by side, each in a one-pixel gutter of its own edge colour.
        Assert.Equal((2 + 2 + 4 + 2, 3 + 2), (atlas.Texture.Width, atlas.Texture.Height));
        var a = atlas.Frame("a")!;
        var b = atlas.Frame("b")!;
        Assert.Same(atlas.Texture, b.texture);
        Assert.Equal(new PixelRect(1, 1, 2, 3), a.rect);
        // The first frame's cell is 4 wide, so "b" starts at 4 + 1 = 5.
        Assert.Equal(new PixelRect(5, 1, 4, 2), b.rect);
        Assert.Equal(new Vector2(2, 1), b.pivot);
        byte[] Pixel(int x, int y)
        {
            // Rows are stored one after another at four bytes a pixel: (5, 1) starts at (1 × 10 +
            // 5) × 4 = 60.
            int i = (y * atlas.Texture.Width + x) * 4;
            return atlas.Texture.Rgba[i..(i + 4)];
        }
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(5, 1)); // first pixel of "b"
        // The gutter between the frames repeats each frame's own edge, never the neighbour's.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(3, 2)); // right of "a"
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(4, 2)); // left of "b"
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(9, 3)); // below and right of "b", its corner
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Pixel(6, 4)); // under "b"'s gutter: nothing
        Assert.Empty(atlas.Animation("missing"));
    }

    [Fact]
    public void A_sprite_rectangle_outside_its_texture_is_refused()
    {
        var t = new Texture(8, 8, new byte[8 * 8 * 4]);
        // Here x reaches 4 + 8 = 12 in an 8-pixel texture. The next case uses a rectangle that
        // fits exactly, so zero pixels per unit is the sole cause.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, new PixelRect(4, 0, 8, 8), Vector2.Zero, 16));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, new PixelRect(0, 0, 8, 8), Vector2.Zero, 0));
    }
}
