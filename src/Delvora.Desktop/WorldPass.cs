using System.Numerics;
using System.Runtime.InteropServices;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Raylib_cs;
using Color = Delvora.Platform.Color;

namespace Delvora.Desktop;

/// <summary>
/// Draws the world into the current render target: every drawable on an active object, sorted
/// back to front by sorting layer, then sorting order, then the order objects were made in.
/// The drawables come from the engine's index by place (<see cref="DrawableIndex"/>), only those
/// in the grid's cells under the view; a sprite too far from the view to reach it (a plain
/// picture, or a tiled or sliced area such as a pool's water) is left out before sorting, so a
/// large cave costs little more than the part of it in sight.
/// Steady state allocates nothing: the item and key arrays are reused and only grow.
/// </summary>
sealed class WorldPass
{
    readonly TextureCache textures;
    readonly TileMapPass tiles;
    readonly HashSet<string> reportedLayers = new(StringComparer.Ordinal);
    Component[] items = new Component[1024];
    ulong[] keys = new ulong[1024];
    Component[] lastItems = new Component[1024];
    ulong[] lastKeys = new ulong[1024];
    ulong[] lastSorted = new ulong[1024];
    int count, lastCount = -1;
    bool additive;

    public WorldPass(TextureCache textures)
    {
        this.textures = textures;
        tiles = new TileMapPass(textures);
    }

    /// <summary>How many drawables the last frame sorted and drew (tile maps and pictures that may reach the view).</summary>
    public int LastCount => count;

    public void Draw(Engine engine, in WorldView view)
    {
        tiles.BeginFrame();
        Collect(engine, view);
        SortKeys();
        for (int i = 0; i < count; i++)
        {
            var item = items[(int)(keys[i] & 0xFFFFFFFF)];
            switch (item)
            {
                case SpriteRenderer sr:
                    SetAdditive(sr.material?.additive == true);
                    DrawSprite(sr, view);
                    break;
                case GradientQuad q:
                    SetAdditive(false);
                    DrawQuad(q, view);
                    break;
                case PointLight2D light:
                    SetAdditive(true);
                    DrawLight(light, view);
                    break;
                default:
                    SetAdditive(false);
                    tiles.Draw(item, view);
                    break;
            }
        }
        SetAdditive(false);
        Array.Clear(lastItems, 0, Math.Max(0, lastCount));
        (items, lastItems) = (lastItems, items);
        lastCount = count;
    }

    /// <summary>
    /// Sorts the frame's keys back to front. Most frames draw the same things in the same layers
    /// as the frame before; then the last frame's order is reused instead of sorting again.
    /// </summary>
    void SortKeys()
    {
        if (count == lastCount && keys.AsSpan(0, count).SequenceEqual(lastKeys.AsSpan(0, count)) && SameItems())
        {
            lastSorted.AsSpan(0, count).CopyTo(keys);
            return;
        }
        if (lastKeys.Length < keys.Length)
        {
            lastKeys = new ulong[keys.Length];
            lastSorted = new ulong[keys.Length];
        }
        keys.AsSpan(0, count).CopyTo(lastKeys);
        Array.Sort(keys, 0, count);
        keys.AsSpan(0, count).CopyTo(lastSorted);
    }

    bool SameItems()
    {
        for (int i = 0; i < count; i++)
            if (!ReferenceEquals(items[i], lastItems[i]))
                return false;
        return true;
    }

    // The drawables whose reach may touch the view, from the engine's index by place, in the
    // order a walk over every object would meet them: a frame reads these and not the whole
    // scene (in a large cave most objects are far away, and reading them all costs more than drawing).
    void Collect(Engine engine, in WorldView view)
    {
        count = 0;
        var half = new Vector2(view.worldWidth * 0.5f, view.worldHeight * 0.5f);
        foreach (var comp in engine.Drawables.Near(view.center - half, view.center + half))
            if (comp.gameObject.activeInHierarchy)
                Consider(comp, view);
    }

    /// <summary>
    /// What a component is to this pass; every kind it draws is named here, once (and given by the
    /// engine's index, which keeps the same kinds).
    /// </summary>
    enum Kind { None, Sprite, Quad, Light, TileMap }

    static Kind KindOf(Component comp) => comp switch
    {
        SpriteRenderer => Kind.Sprite,
        GradientQuad => Kind.Quad,
        PointLight2D => Kind.Light,
        _ when TileMapPass.MayDraw(comp) => Kind.TileMap,
        _ => Kind.None,
    };

    void Consider(Component comp, in WorldView view)
    {
        if (!comp.enabled || comp.IsDestroyed)
            return;
        switch (KindOf(comp))
        {
            case Kind.Sprite:
                var sr = (SpriteRenderer)comp;
                if (sr.sprite == null)
                    break;
                if (OutOfReach(sr, view))
                    break;
                Add(sr, sr.sortingLayerIndex, sr.sortingLayerName, sr.sortingOrder);
                break;
            case Kind.Quad:
                var q = (GradientQuad)comp;
                Add(q, q.sortingLayerIndex, q.sortingLayerName, q.sortingOrder);
                break;
            case Kind.Light:
                var light = (PointLight2D)comp;
                if (light.intensity <= 0 || light.color.a <= 0)
                    break;
                var lp = light.transform.position;
                if (view.Overlaps(new Vector2(lp.X - light.radius, lp.Y - light.radius), new Vector2(lp.X + light.radius, lp.Y + light.radius)))
                    Add(light, light.sortingLayerIndex, light.sortingLayerName, light.sortingOrder);
                break;
            case Kind.TileMap:
                if (tiles.Accepts(comp, out string? layer, out int order))
                    Add(comp, SortingLayers.IndexOf(layer), layer, order);
                break;
        }
    }

    /// <summary>
    /// True when a sprite cannot touch the view: its origin is farther from the view than the
    /// drawing's reach (the picture's size and its pivot's distance, or a tiled or sliced area's
    /// far corner, however it is turned), the same reach the engine's index places it by.
    /// </summary>
    static bool OutOfReach(SpriteRenderer sr, in WorldView view)
    {
        var placement = Placement.Of(sr.transform);
        float reach = sr.Reach(placement);
        if (!float.IsFinite(reach))
            return false;
        return MathF.Abs(placement.position.X - view.center.X) > view.worldWidth * 0.5f + reach
            || MathF.Abs(placement.position.Y - view.center.Y) > view.worldHeight * 0.5f + reach;
    }

    void Add(Component item, int layer, string? layerName, int order)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref lastItems, count * 2);
        }
        if (layer < 0)
        {
            if (reportedLayers.Add(layerName ?? ""))
                Log.Warn($"sorting layer \"{layerName}\" does not exist; drawn on \"Default\"");
            layer = 0;
        }
        ulong o = (ulong)(Math.Clamp(order, short.MinValue, short.MaxValue) - short.MinValue);
        keys[count] = ((ulong)layer << 48) | (o << 32) | (uint)count;
        items[count] = item;
        count++;
    }

    void SetAdditive(bool on)
    {
        if (on == additive)
            return;
        if (on)
            Raylib.BeginBlendMode(BlendMode.Additive);
        else
            Raylib.EndBlendMode();
        additive = on;
    }

    static readonly Vector2[] OutlineOffsets = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    void DrawSprite(SpriteRenderer sr, in WorldView view)
    {
        var sprite = sr.sprite!;
        var placement = Placement.Of(sr.transform);
        var tint = sr.color.ToRaylib();
        if (tint.A == 0)
            return;
        var texture = textures.Get(sprite.texture);
        switch (sr.drawMode)
        {
            case SpriteDrawMode.Sliced when sprite.border != null:
                DrawSliced(sr, sprite, texture, placement, tint, view);
                return;
            case SpriteDrawMode.Tiled:
                DrawTiled(sr, sprite, texture, placement, tint, view);
                return;
        }
        bool fx = sr.flipX ^ (placement.scale.X < 0);
        bool fy = sr.flipY ^ (placement.scale.Y < 0);
        float k = view.pixelsPerUnit / sprite.pixelsPerUnit;
        var at = view.WorldToTarget(placement.position);
        if (sr.outlineColor.a > 0)
        {
            // The shape in the outline colour one sprite pixel out on each side, under the sprite.
            var shape = textures.Silhouette(sprite.texture);
            var ink = sr.outlineColor.ToRaylib();
            float step = MathF.Max(1f, k * MathF.Abs(placement.scale.X));
            foreach (var d in OutlineOffsets)
                DrawRect(shape, sprite.rect, sprite.pivot, k * MathF.Abs(placement.scale.X), k * MathF.Abs(placement.scale.Y), fx, fy,
                    at + d * step, placement.rotation, ink, view);
        }
        DrawRect(texture, sprite.rect, sprite.pivot, k * MathF.Abs(placement.scale.X), k * MathF.Abs(placement.scale.Y), fx, fy,
            view.WorldToTarget(placement.position), placement.rotation, tint, view);
    }

    /// <summary>
    /// Draws a texture rectangle with its pivot (pixels from its bottom-left) at a target pixel,
    /// scaled, mirrored about the pivot and turned counter-clockwise by <paramref name="rotation"/>
    /// degrees. Unturned drawings are snapped to whole target pixels so pixel art stays crisp.
    /// </summary>
    internal static void DrawRect(Texture2D texture, PixelRect rect, Vector2 pivot, float kx, float ky, bool flipX, bool flipY,
        Vector2 at, float rotation, Raylib_cs.Color tint, in WorldView view)
    {
        float w = rect.width * kx, h = rect.height * ky;
        float ox = (flipX ? rect.width - pivot.X : pivot.X) * kx;
        float oy = (flipY ? pivot.Y : rect.height - pivot.Y) * ky;
        float reach = w + h;
        if (at.X + reach < 0 || at.Y + reach < 0 || at.X - reach > view.targetWidth || at.Y - reach > view.targetHeight)
            return;
        var source = new Rectangle(rect.x, rect.y, flipX ? -rect.width : rect.width, flipY ? -rect.height : rect.height);
        Rectangle dest;
        if (rotation == 0)
            dest = new Rectangle(MathF.Round(at.X - ox) + ox, MathF.Round(at.Y - oy) + oy, w, h);
        else
            dest = new Rectangle(at.X, at.Y, w, h);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(ox, oy), -rotation, tint);
    }

    static void DrawSliced(SpriteRenderer sr, Sprite sprite, Texture2D texture, in Placement placement, Raylib_cs.Color tint, in WorldView view)
    {
        var b = sprite.border!.Value;
        var size = sr.size;
        float w = size.X * view.pixelsPerUnit * MathF.Abs(placement.scale.X);
        float h = size.Y * view.pixelsPerUnit * MathF.Abs(placement.scale.Y);
        float ox = sprite.pivot.X / sprite.rect.width * w, oy = (1 - sprite.pivot.Y / sprite.rect.height) * h;
        var at = view.WorldToTarget(placement.position);
        var patch = new NPatchInfo
        {
            Source = new Rectangle(sprite.rect.x, sprite.rect.y, sprite.rect.width, sprite.rect.height),
            Left = b.Left,
            Top = b.Top,
            Right = b.Right,
            Bottom = b.Bottom,
            Layout = NPatchLayout.NinePatch,
        };
        if (placement.rotation == 0)
            at = new Vector2(MathF.Round(at.X - ox) + ox, MathF.Round(at.Y - oy) + oy);
        Raylib.DrawTextureNPatch(texture, patch, new Rectangle(at.X, at.Y, w, h), new Vector2(ox, oy), -placement.rotation, tint);
    }

    /// <summary>
    /// Repeats the sprite over the renderer's size from its bottom-left corner; the last row and
    /// column are cut to fit. Unturned, only the rows and columns that reach the view are drawn
    /// (a backdrop may span the whole cave).
    /// </summary>
    static void DrawTiled(SpriteRenderer sr, Sprite sprite, Texture2D texture, in Placement placement, Raylib_cs.Color tint, in WorldView view)
    {
        var size = sr.size;
        float k = view.pixelsPerUnit / sprite.pixelsPerUnit;
        float kx = k * MathF.Abs(placement.scale.X), ky = k * MathF.Abs(placement.scale.Y);
        float w = size.X * sprite.pixelsPerUnit, h = size.Y * sprite.pixelsPerUnit;
        if (w <= 0 || h <= 0)
            return;
        float px = sprite.pivot.X / sprite.rect.width * w, py = sprite.pivot.Y / sprite.rect.height * h;
        var at = view.WorldToTarget(placement.position);
        bool fx = sr.flipX ^ (placement.scale.X < 0), fy = sr.flipY ^ (placement.scale.Y < 0);
        Rlgl.PushMatrix();
        Rlgl.Translatef(placement.rotation == 0 ? MathF.Round(at.X) : at.X, placement.rotation == 0 ? MathF.Round(at.Y) : at.Y, 0);
        if (placement.rotation != 0)
            Rlgl.Rotatef(-placement.rotation, 0, 0, 1);
        Rlgl.Scalef(kx, ky, 1);
        var r = sprite.rect;
        // The view in the area's own pixels, a whole tile wider on each side.
        float xFrom = 0, xTo = w, yFrom = 0, yTo = h;
        if (placement.rotation == 0)
        {
            float ax = MathF.Round(at.X), ay = MathF.Round(at.Y);
            (float lo, float hi) = fx ? ((ax - view.targetWidth) / kx, ax / kx) : (-ax / kx, (view.targetWidth - ax) / kx);
            xFrom = MathF.Max(0, MathF.Floor((px + lo) / r.width - 1) * r.width);
            xTo = MathF.Min(w, px + hi + r.width);
            (lo, hi) = fy ? (-ay / ky, (view.targetHeight - ay) / ky) : ((ay - view.targetHeight) / ky, ay / ky);
            yFrom = MathF.Max(0, MathF.Floor((py + lo) / r.height - 1) * r.height);
            yTo = MathF.Min(h, py + hi + r.height);
        }
        for (float ty = yFrom; ty < yTo; ty += r.height)
        {
            float th = MathF.Min(r.height, h - ty);
            for (float tx = xFrom; tx < xTo; tx += r.width)
            {
                float tw = MathF.Min(r.width, w - tx);
                // Tiles run from the bottom-left of the area; the cut tile of a row keeps its bottom.
                float left = tx - px, top = -(ty + th - py);
                if (fx)
                    left = -(left + tw);
                if (fy)
                    top = -(top + th);
                var source = new Rectangle(r.x, r.y + r.height - th, fx ? -tw : tw, fy ? -th : th);
                Raylib.DrawTexturePro(texture, source, new Rectangle(left, top, tw, th), Vector2.Zero, 0, tint);
            }
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// A light's bands as pixel discs: each row of a disc is one run of whole target pixels, as
    /// wide as the circle is at that row, so the glow has the stepped edge of the pixel art.
    /// </summary>
    static void DrawLight(PointLight2D light, in WorldView view)
    {
        Span<int> radii = stackalloc int[PointLight2D.MaxBands];
        int n = light.Rings(view, radii, out int cx, out int cy);
        if (n == 0)
            return;
        var c = light.color;
        var ink = new Color(c.r, c.g, c.b, Math.Clamp(c.a * light.intensity, 0f, 1f)).ToRaylib();
        for (int b = 0; b < n; b++)
        {
            int r = radii[b];
            for (int dy = -r; dy <= r; dy++)
            {
                int half = (int)MathF.Floor(MathF.Sqrt(r * r - dy * dy) + 0.5f);
                Raylib.DrawRectangle(cx - half, cy + dy, 2 * half + 1, 1, ink);
            }
        }
    }

    void DrawQuad(GradientQuad q, in WorldView view)
    {
        var placement = Placement.Of(q.transform);
        var half = q.size * 0.5f;
        var tl = view.WorldToTarget(placement.ToWorld(new Vector2(-half.X, half.Y)));
        var tr = view.WorldToTarget(placement.ToWorld(new Vector2(half.X, half.Y)));
        var bl = view.WorldToTarget(placement.ToWorld(new Vector2(-half.X, -half.Y)));
        var br = view.WorldToTarget(placement.ToWorld(new Vector2(half.X, -half.Y)));
        var shapes = Raylib.GetShapesTexture();
        var sr = Raylib.GetShapesTextureRectangle();
        float u = (sr.X + sr.Width * 0.5f) / shapes.Width, v = (sr.Y + sr.Height * 0.5f) / shapes.Height;
        // A mirrored placement turns the quad's winding around; keep it counter-clockwise on screen.
        bool mirrored = placement.scale.X * placement.scale.Y < 0;
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (!mirrored)
        {
            Vertex(tl, q.Vertex(0), u, v);
            Vertex(bl, q.Vertex(2), u, v);
            Vertex(br, q.Vertex(3), u, v);
            Vertex(tr, q.Vertex(1), u, v);
        }
        else
        {
            Vertex(tl, q.Vertex(0), u, v);
            Vertex(tr, q.Vertex(1), u, v);
            Vertex(br, q.Vertex(3), u, v);
            Vertex(bl, q.Vertex(2), u, v);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Color c, float u, float v)
    {
        var rc = c.ToRaylib();
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
