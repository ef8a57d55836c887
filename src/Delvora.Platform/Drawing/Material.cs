namespace Delvora.Platform.Drawing;

/// <summary>How a renderer's pixels combine with what is behind them: normal alpha blending, or added (glows).</summary>
public sealed class Material
{
    public static readonly Material Default = new("Sprites-Default");
    public static readonly Material Additive = new("Sprites-Additive", additive: true);

    public Material(string name, bool additive = false)
    {
        this.name = name;
        this.additive = additive;
    }

    public string name { get; }
    public bool additive { get; }
}
