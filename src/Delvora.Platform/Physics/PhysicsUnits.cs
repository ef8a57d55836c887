using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Delvora.Platform.Physics;

/// <summary>
/// The one place where game units meet the physics library's. World units are the game's units
/// (one unit is one physics metre), so only the vector type and degrees/radians change here.
/// </summary>
internal static class PhysicsUnits
{
    /// <summary>Physics metres per world unit.</summary>
    public const float MetresPerUnit = 1f;

    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVec ToPhysics(Vector2 v) => new(v.X * MetresPerUnit, v.Y * MetresPerUnit);
    public static AVec ToPhysics(float x, float y) => new(x * MetresPerUnit, y * MetresPerUnit);
    public static Vector2 ToWorld(AVec v) => new(v.X / MetresPerUnit, v.Y / MetresPerUnit);
    public static float LengthToPhysics(float units) => units * MetresPerUnit;
    public static float LengthToWorld(float metres) => metres / MetresPerUnit;

    /// <summary>Mass per area: a body of density d has mass d × area, in either unit system.</summary>
    public static float DensityToPhysics(float density) => density / (MetresPerUnit * MetresPerUnit);
}
