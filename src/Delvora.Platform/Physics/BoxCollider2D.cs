/*
 * Turns a size and the inherited offset into one four-cornered polygon: the setter only marks the
 * shape dirty, and BuildShapes computes the corners later from the values held then.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Delvora.Platform.Physics;

/// <summary>A rectangle of <see cref="size"/> centred on the object's origin plus <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            // Writing an unchanged size every frame must not force a rebuild each time.
            if (sizeValue == value)
                return;
            sizeValue = value;
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        // Abs keeps the corners below counter-clockwise for a negative size: (2, -4) gives half
        // extents 1 and 2.
        float hx = MathF.Abs(sizeValue.X) * 0.5f, hy = MathF.Abs(sizeValue.Y) * 0.5f;
        var o = offset;
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            new(o.X - hx, o.Y - hy), new(o.X + hx, o.Y - hy), new(o.X + hx, o.Y + hy), new(o.X - hx, o.Y + hy),
        };
        if (!ShapeBuilder.AddPolygon(corners, toBody, density, shapes))
            Log.Warn($"box collider of \"{name}\" has no area (size {sizeValue}); it is left out");
    }
}
