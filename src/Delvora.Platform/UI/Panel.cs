namespace Delvora.Platform.UI;

/// <summary>A background behind a group of widgets; it catches pointers, so what lies beneath it cannot be pressed.</summary>
public sealed class Panel : Image
{
    public Panel() => color = new Color(0.08f, 0.07f, 0.12f, 0.85f);
}
