using System.Numerics;

namespace Delvora.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the ordered list of
/// children. Rotation is kept as a quaternion; <see cref="eulerZ"/> is the z rotation in degrees,
/// which is all most 2D objects use.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;

    // Set while the drawable index has been told this transform (and so every one under it) moved
    // and has not yet looked; cleared by the index when it does.
    internal bool moveMarked;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => localPos; set => SetLocalPosition(value); }
    public Quaternion localRotation { get => localRot; set => SetLocalRotation(Quaternion.Normalize(value)); }
    public Vector3 localScale { get => localScl; set => SetLocalScale(value); }

    /// <summary>Local z rotation in degrees.</summary>
    public float localEulerZ
    {
        get => ZDegrees(localRot);
        set => SetLocalRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f));
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Vector3 position
    {
        get => parent is null ? localPos : Vector3.Transform(localPos, parent.localToWorldMatrix);
        set
        {
            if (parent is null)
                SetLocalPosition(value);
            else
            {
                Matrix4x4.Invert(parent.localToWorldMatrix, out var inv);
                SetLocalPosition(Vector3.Transform(value, inv));
            }
        }
    }

    public Quaternion rotation
    {
        get => parent is null ? localRot : parent.rotation * localRot;
        set => SetLocalRotation(parent is null ? value : Quaternion.Inverse(parent.rotation) * value);
    }

    /// <summary>World z rotation in degrees.</summary>
    public float eulerZ
    {
        get => ZDegrees(rotation);
        set => rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>The scale in world space (the product of the scales up the hierarchy).</summary>
    public Vector3 lossyScale => parent is null ? localScl : localScl * parent.lossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the root), at the end of its children.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this)
                throw new InvalidOperationException($"cannot parent \"{gameObject.name}\" under its own descendant");
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Moved();
        gameObject.OnHierarchyChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
            return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name)
                return c;
            var deeper = c.Find(name);
            if (deeper != null)
                return deeper;
        }
        return null;
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    // Every change of the local pose goes through these three, so the drawable index hears of it.
    void SetLocalPosition(Vector3 value)
    {
        bool same = localPos == value;
        localPos = value;
        if (!same)
            Moved();
    }

    void SetLocalRotation(Quaternion value)
    {
        bool same = localRot == value;
        localRot = value;
        if (!same)
            Moved();
    }

    void SetLocalScale(Vector3 value)
    {
        bool same = localScl == value;
        localScl = value;
        if (!same)
            Moved();
    }

    /// <summary>
    /// Tells the drawable index that this transform's world pose changed, and with it every one
    /// under it. A marked transform's whole subtree is marked, so a transform moved many times
    /// between two frames walks its children once.
    /// </summary>
    void Moved()
    {
        if (moveMarked)
            return;
        var index = gameObject.Engine.TrackingDrawables;
        if (index != null)
            MarkMoved(index);
    }

    void MarkMoved(Drawing.DrawableIndex index)
    {
        if (!index.Changed(gameObject, Drawing.DrawableIndex.Change.Moved))
            return;
        moveMarked = true;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].moveMarked)
                children[i].MarkMoved(index);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    static float ZDegrees(Quaternion q)
    {
        float siny = 2f * (q.W * q.Z + q.X * q.Y);
        float cosy = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        float deg = MathF.Atan2(siny, cosy) * 180f / MathF.PI;
        return deg < 0 ? deg + 360f : deg;
    }
}
