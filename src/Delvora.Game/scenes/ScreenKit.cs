using System.Numerics;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// The pieces the play screens are built from (the level, the tutorial, the start screen and the
/// game-over card): world figures, the on-screen controls, the card's buttons and labels, skinned
/// images and the follow camera with its pixel-perfect fit.
/// </summary>
public static class ScreenKit
{
    // ----- the camera rig
    // Catch-up gain: a hero 1 unit away is approached by ~7% a frame at 90 fps, 3 units by ~20%.
    public const float FollowSpeed = 3f;
    // Below a fiftieth of a target pixel the camera stays put, so a resting hero does not shimmer.
    public const float FollowSensitivity = 0.002f;
    public static readonly Vector3 FollowOffset = new(0, -0.5f, -10);
    public const float TargetOrthoSize = 3.6f;
    public const int MaxPPU = 100;

    /// <summary>
    /// A sprite figure <paramref name="name"/> under <paramref name="parent"/> (or at the top when
    /// null) at <paramref name="local"/>, showing the first frame of <paramref name="sheet"/>. It
    /// loops the sheet's <paramref name="state"/> animation when it has more than one frame, or,
    /// with <paramref name="stateAnimator"/>, gets a state animator to play the sheet's states.
    /// </summary>
    public static GameObject Figure(Engine engine, Transform? parent, string name, string sheet, string layer, Vector3 local,
        int order = 0, string state = "idle", bool stateAnimator = false)
    {
        var go = engine.CreateObject(name, parent);
        go.transform.localPosition = local;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        if (stateAnimator)
        {
            var anim = go.AddComponent<SpriteStateAnimator>();
            anim.atlas = engine.Assets.Load<SpriteAtlas>(sheet);
            sr.sprite = anim.atlas?.First;
            return go;
        }
        var atlas = engine.Assets.Load<SpriteAtlas>(sheet);
        if (atlas == null)
            return go;
        sr.sprite = atlas.First;
        var frames = atlas.Animation(state);
        if (frames.Count > 1)
            go.AddComponent(new FrameCycler(frames, atlas.Sheet.Animation(state)?.Fps ?? 1f));
        return go;
    }

    /// <summary>
    /// An object whose looping figure (a "Picture" child) is centred on it: a bottom-pivoted
    /// picture is lowered by half its height.
    /// </summary>
    public static GameObject CentredFigure(Engine engine, string name, string sheet, string layer)
    {
        var go = engine.CreateObject(name);
        var picture = Figure(engine, go.transform, "Picture", sheet, layer, Vector3.Zero);
        if (picture.GetComponent<SpriteRenderer>()?.sprite is { } s)
            picture.transform.localPosition = new Vector3(0, -(s.rect.height / 2f - s.pivot.Y) / s.pixelsPerUnit, 0);
        return go;
    }

    /// <summary>
    /// An on-screen control: a 24 × 24 button drawn with the "normal" and "pressed" frames of its
    /// sheet in "Sprites/UI/Controls/". <paramref name="pressedTint"/> replaces the usual grey tint of a press.
    /// </summary>
    public static Button Control(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 position, Color? pressedTint = null)
    {
        var b = UiBuilder.Button(parent, name, null, anchor, position, new Vector2(24, 24));
        var img = b.gameObject.GetComponent<Image>()!;
        var sheet = engine.Assets.Load<SpriteSheet>("Sprites/UI/Controls/" + name);
        img.sprite = sheet?.Frame("normal") ?? sheet?.First;
        b.pressedSprite = sheet?.Frame("pressed");
        if (pressedTint != null)
            b.pressedColor = pressedTint.Value;
        return b;
    }

    /// <summary>A button of the menus' kit, centred on <paramref name="position"/> in its parent.</summary>
    public static Button MenuButton(Transform parent, string name, string label, Vector2 position, Vector2 size, ButtonLook look) =>
        MenuSkin.Button(parent, name, label, MenuSkin.Center, position, size, look);

    /// <summary>A text in <paramref name="color"/>, outlined in the menus' ink unless <paramref name="outline"/> is false.</summary>
    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        bool outline = true, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = UiBuilder.Text(parent, name, text, anchor, position, size, fontSize, alignment);
        t.color = color;
        if (outline)
        {
            t.outline = true;
            t.outlineColor = MenuSkin.Outline;
        }
        return t;
    }

    /// <summary>Draws <paramref name="image"/> with a frame of a sheet (its first when the frame is missing), nine-sliced if asked.</summary>
    public static void Skin(Engine engine, Image image, string sheet, string frame, bool sliced)
    {
        var s = engine.Assets.Load<SpriteSheet>(sheet);
        image.sprite = s?.Frame(frame) ?? s?.First;
        if (sliced)
            image.type = ImageType.Sliced;
    }

    /// <summary>
    /// The main camera following the hero inside <paramref name="horizontal"/> and
    /// <paramref name="vertical"/> (world x and y ranges the view's edges stay in), fitted
    /// pixel-perfect, with its look-ahead, shake and hit-stop, and the death pops beside it. With
    /// <paramref name="zoomScaler"/>, a fall widens the view by that much a unit.
    /// </summary>
    public static (CameraFollow follow, DPICorrection fit) CameraRig(Engine engine, NewPlayerMovement hero, Vector3 start,
        Vector2 horizontal, Vector2 vertical, float? zoomScaler = null)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.transform.position = start;
        var camera = cam.AddComponent<Camera>();
        var ppc = cam.AddComponent<PixelPerfectCamera>();
        var follow = cam.AddComponent<CameraFollow>();
        follow.target = hero.transform;
        follow.speed = FollowSpeed;
        follow.sensitivity = FollowSensitivity;
        follow.offset = FollowOffset;
        follow.horizontalBarriers = horizontal;
        follow.verticalBarriers = vertical;
        if (zoomScaler != null)
        {
            var zoom = cam.AddComponent<cameraZoom>();
            zoom.scaler = zoomScaler.Value;
            zoom.playerRb = hero.rb;
            zoom.virtualCamera = camera;
        }
        var fit = cam.AddComponent<DPICorrection>();
        fit.pixelPerfect = ppc;
        fit.camera = camera;
        fit.targetOrthoSize = TargetOrthoSize;
        fit.maxPPU = MaxPPU;
        fit.camFollow = follow;
        follow.lookAhead = cam.AddComponent(new CameraLookAhead { body = hero.rb, runSpeed = hero.speed });
        follow.shake = cam.AddComponent<ScreenShake>();
        cam.AddComponent<HitStop>();
        engine.CreateObject("DeathPops").AddComponent<Enemies.DeathPops>();
        return (follow, fit);
    }
}
