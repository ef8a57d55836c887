using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.UI;

/// <summary>A headless engine with one 320 × 180 canvas on a 1280 × 720 screen (4 screen pixels per reference pixel).</summary>
sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly UiEventSystem Ui;
    public readonly InputState Input;
    public readonly Canvas Canvas;
    public readonly List<string> Journal = new();

    public UiFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        Canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
        Ui = UiEventSystem.For(Engine);
        Input = Ui.Input;
        Input.SetScreenSize(screenWidth, screenHeight);
    }

    public Engine Engine => Host.Engine;

    /// <summary>A widget anchored at (ax, ay) of its parent (the canvas by default), pivot there too.</summary>
    public T Add<T>(string name, float ax, float ay, Vector2 position, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var go = Engine.CreateObject(name, parent ?? Canvas.transform);
        var rt = go.AddComponent<RectTransform>().Anchor(ax, ay, position, size);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>A button with an image that writes "name:down", "name:up", "name:click" to the journal.</summary>
    public Button Button(string name, Vector2 position, Vector2? size = null, Transform? parent = null)
    {
        var img = Add<Image>(name, 0.5f, 0.5f, position, size ?? new Vector2(40, 20), parent);
        var b = img.gameObject.AddComponent<Button>();
        b.onPointerDown.AddListener(() => Journal.Add(name + ":down"));
        b.onPointerUp.AddListener(() => Journal.Add(name + ":up"));
        b.onClick.AddListener(() => Journal.Add(name + ":click"));
        return b;
    }

    /// <summary>Lays out now and gives the screen centre of a widget.</summary>
    public Vector2 Center(Component widget)
    {
        Ui.Layout();
        return widget.gameObject.GetComponent<RectTransform>()!.screenRect.center;
    }

    public void Frame(int n = 1) => Host.Step(n);

    public void Dispose() => Host.Dispose();
}
