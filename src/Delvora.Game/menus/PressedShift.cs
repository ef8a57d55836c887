using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>Sinks a button's label or icon by one pixel while the button is held, as its pressed frame sinks.</summary>
public sealed class PressedShift : Component
{
    public RectTransform? content;
    public float depth = 1f;

    Selectable? button;
    Vector2 rest;
    bool sunk;

    protected override void Start()
    {
        button = GetComponent<Selectable>();
        if (content != null)
            rest = content.anchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (content == null || button == null)
            return;
        bool down = button.isPressed && button.interactable;
        if (down == sunk)
            return;
        sunk = down;
        content.anchoredPosition = down ? rest - new Vector2(0, depth) : rest;
    }
}
