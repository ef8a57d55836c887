// TEMPORARY compile stand-ins for pieces other helpers are landing; deleted as each lands. Never landed.
#pragma warning disable CS1591
using System.Numerics;
using Delvora.Platform;

namespace Delvora.Platform.Physics
{
    public sealed class Rigidbody2D : Component
    {
        public Vector2 velocity { get; set; }
        public float gravityScale { get; set; } = 1;
    }
    public sealed class Physics2D
    {
        /// <summary>
        /// Each call makes a new object, whichever engine is passed.
        /// </summary>
        public static Physics2D For(Engine e) => new();
        /// <summary>
        /// Answers false for any segment and mask, so callers take their no-hit path.
        /// </summary>
        public bool Linecast(Vector2 a, Vector2 b, int m) => false;
        public Vector2 gravity => new(0, -9.81f);
    }
    public readonly record struct LayerMask(int value)
    {
        /// <summary>
        /// Converting both ways lets a mask go straight to an int parameter such as Linecast's m,
        /// and a plain int be assigned to a mask; 8 comes back as 8.
        /// </summary>
        public static implicit operator int(LayerMask mask) => mask.value;
        public static implicit operator LayerMask(int value) => new(value);
    }
}
namespace Delvora.Platform.Drawing
{
    public sealed class Camera : Component { public float orthographicSize { get; set; } = 3.6f; public float aspect { get; set; } = 16f / 9; }
    /// <summary>
    /// The size follows from the other two properties: 180 / (2 * 25) = 3.6 with the defaults,
    /// equal to Camera's own default.
    /// </summary>
    public sealed class PixelPerfectCamera : Component { public int refResolutionX { get; set; } public int refResolutionY { get; set; } = 180; public int assetsPPU { get; set; } = 25; public float orthographicSize => refResolutionY / (2f * assetsPPU); }
    /// <summary>
    /// A factor set on one result of Of is not seen through the next, as each call returns a new
    /// Screen.
    /// </summary>
    public sealed class Screen { public static Screen Of(Engine e) => new(); public float resolutionScalingFixedDPIFactor { get; set; } }
    public sealed class Sprite { }
    public sealed class SpriteRenderer : Component { public Sprite? sprite { get; set; } }
    /// <summary>
    /// Sheet must be assigned before it is read, as it starts out null; Animation gives an empty
    /// list for any name.
    /// </summary>
    public sealed class SpriteAtlas { public SpriteSheet Sheet = null!; public IReadOnlyList<Sprite> Animation(string s) => []; }
}
namespace Delvora.Platform.UI
{
    public sealed class Text : Component { public string text { get; set; } = ""; }
}
namespace Delvora.Game.Audio
{
    public sealed class SoundManager : Component
    {
        /// <summary>
        /// Call counts that only rise; wall-slide starts and stops are counted apart, so two starts
        /// and one stop read 2 and 1.
        /// </summary>
        public int hops, steps, slideOn, slideOff;
        public void Playhop() => hops++;
        public void PlaystepGroundSound() => steps++;
        public void playWallSlideSound() => slideOn++;
        public void stopWallSlideSound() => slideOff++;
        public void StopdoorOpenSound() { }
        public void stopRockSlideSound() { }
    }
}
