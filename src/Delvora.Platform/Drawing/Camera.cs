using System.Numerics;

namespace Delvora.Platform.Drawing;

/// <summary>
/// An orthographic camera looking along z at the world from its object's position. The backend
/// draws the world through the main camera (<see cref="Main"/>) into a low-resolution target; see
/// <see cref="WorldView"/> for how the view's size in pixels is chosen.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float? aspectOverride;

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize { get; set; } = 3.6f;

    /// <summary>What the world target is cleared to before drawing.</summary>
    public Color backgroundColor { get; set; } = new(0x14 / 255f, 0x0c / 255f, 0x1c / 255f);

    /// <summary>Width over height of the view: the window's, unless set.</summary>
    public float aspect
    {
        get => aspectOverride ?? Screen.Of(Engine).aspect;
        set => aspectOverride = value > 0 && float.IsFinite(value) ? value : null;
    }

    /// <summary>Goes back to following the window's aspect.</summary>
    public void ResetAspect() => aspectOverride = null;

    /// <summary>The cameras enabled on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras(Engine engine) => List(engine).Items;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main(Engine engine)
    {
        var all = List(engine).Items;
        for (int i = 0; i < all.Count; i++)
            if (all[i].gameObject.tag == MainCameraTag)
                return all[i];
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>A world point seen at a viewport point ((0, 0) bottom-left, (1, 1) top-right of the view).</summary>
    public Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        var view = WorldView.For(this);
        return view.center + new Vector2((viewport.X - 0.5f) * view.worldWidth, (viewport.Y - 0.5f) * view.worldHeight);
    }

    protected override void OnEnable() => List(Engine).Items.Add(this);

    protected override void OnDisable() => List(Engine).Items.Remove(this);

    protected override void OnDestroy() => List(Engine).Items.Remove(this);

    static CameraList List(Engine engine)
    {
        var list = engine.GetService<CameraList>();
        if (list == null)
        {
            list = new CameraList();
            engine.SetService(list);
        }
        return list;
    }

    sealed class CameraList
    {
        public readonly List<Camera> Items = new();
    }
}
