using System.Numerics;

namespace Delvora.Platform.UI;

/// <summary>A rectangle in screen pixels: <see cref="x"/>, <see cref="y"/> is its top-left corner, y grows downwards.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>True for a point inside the rectangle or on its left or top edge.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public override string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##} × {height:0.##})";
}
