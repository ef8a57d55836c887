using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Delvora.Platform.Physics;

/// <summary>A circle of <see cref="radius"/> around the object's origin plus <see cref="Collider2D.offset"/>; a non-uniform scale uses its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            if (radiusValue == value)
                return;
            radiusValue = Math.Max(0f, value);
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var centre = Vector2.Transform(offset, toBody);
        float sx = new Vector2(toBody.M11, toBody.M12).Length();
        float sy = new Vector2(toBody.M21, toBody.M22).Length();
        ShapeBuilder.AddCircle(centre, radiusValue * Math.Max(sx, sy), density, shapes);
    }
}
