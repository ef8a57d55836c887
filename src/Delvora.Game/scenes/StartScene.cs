using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes;

/// <summary>
/// "Start": the first screen until the menus exist. A dark cave strip with the hero, a few
/// pickups, a title, a button that plays a sound and a slider for the music level.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    static readonly Color CaveTop = Hex("#2c1e34");
    static readonly Color CaveBottom = Hex("#140c1c");

    static void Build(Engine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().backgroundColor = CaveBottom;
        var ppc = cam.AddComponent<PixelPerfectCamera>();
        ppc.refResolutionX = 320;
        ppc.refResolutionY = 180;
        ppc.assetsPPU = 25;

        var sky = engine.CreateObject("Backdrop");
        var quad = sky.AddComponent<GradientQuad>();
        quad.size = new Vector2(14f, 7.4f);
        quad.SetColors(CaveTop, CaveTop, CaveBottom, CaveBottom);

        Figure(engine, "Hero", "Sprites/Hero/hero0", "idle", new Vector3(-0.9f, -1.7f, 0), 1f, "Characters");
        Figure(engine, "Coin", "Sprites/Pickups/coin", "idle", new Vector3(0.6f, -1.2f, 0), 1f, "Objects");
        Figure(engine, "Gem", "Sprites/Pickups/gem", "idle", new Vector3(1.3f, -1.2f, 0), 1f, "Objects");
    }

    static GameObject Figure(Engine engine, string name, string path, string state, Vector3 at, float scale, string layer)
    {
        var go = engine.CreateObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale, scale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = layer;
        var atlas = engine.Assets.Load<SpriteAtlas>(path);
        if (atlas != null)
        {
            sr.sprite = atlas.First;
            var frames = atlas.Animation(state);
            var anim = atlas.Sheet.Animation(state);
            if (frames.Count > 1 && anim != null)
                go.AddComponent(new FrameCycler(frames, anim.Fps));
        }
        return go;
    }

    static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.white;
}
