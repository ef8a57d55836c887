using Delvora.Platform;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>The page keys of a store: PageUp / PageDown and the shoulder buttons hold its arrows, and left and right do while an arrow has the focus.</summary>
public static class Paging
{
    public static void Bind(Transform root, Button previous, Button next)
    {
        foreach (var arrow in new[] { previous, next })
            (arrow.leftButton, arrow.rightButton) = (previous, next);
        Listen(root, NavigationControls.pagePrevious, previous);
        Listen(root, NavigationControls.pageNext, next);
    }

    static void Listen(Transform root, string control, Button arrow)
    {
        var l = root.gameObject.Engine.CreateObject("Page key " + control, root).AddComponent<ControlListener>();
        l.control = control;
        l.onPress.AddListener(arrow.onPointerDown.Invoke);
        l.onRelease.AddListener(arrow.onPointerUp.Invoke);
    }
}
