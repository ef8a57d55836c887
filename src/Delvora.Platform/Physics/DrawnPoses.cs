using System.Numerics;

namespace Delvora.Platform.Physics;

/// <summary>
/// Moves bodies to where they are drawn for the length of one frame's drawing, and back. Physics
/// steps at its own rate and frames are drawn at another, so a body drawn where its last step
/// left it jumps by a whole step on some frames and stands still on others. For the drawing, each
/// moving body's transform is put at <see cref="Rigidbody2D.drawnPosition"/> (its children go with
/// it); afterwards the saved local positions are written back unchanged, so the simulation and
/// game code never see a drawn pose. Steady state allocates nothing.
/// </summary>
sealed class DrawnPoses
{
    Transform[] moved = new Transform[64];
    Vector3[] saved = new Vector3[64];
    Vector2[] places = new Vector2[64];
    int count;

    public void Place(List<Rigidbody2D> bodies)
    {
        Restore();
        if (places.Length < bodies.Count)
            places = new Vector2[bodies.Count * 2];
        // All drawn places first: moving a parent body must not change what its child's place is taken from.
        for (int i = 0; i < bodies.Count; i++)
            places[i] = bodies[i].drawnPosition;
        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].transform;
            var p = t.position;
            if (places[i].X == p.X && places[i].Y == p.Y)
                continue;
            if (count == moved.Length)
            {
                Array.Resize(ref moved, count * 2);
                Array.Resize(ref saved, count * 2);
            }
            moved[count] = t;
            saved[count] = t.localPosition;
            count++;
            t.position = new Vector3(places[i].X, places[i].Y, p.Z);
        }
    }

    /// <summary>Puts the moved transforms back, the last moved first (a child moved after its parent goes back before it).</summary>
    public void Restore()
    {
        for (int i = count - 1; i >= 0; i--)
        {
            moved[i].localPosition = saved[i];
            moved[i] = null!;
        }
        count = 0;
    }
}

/// <summary>Where a transform is drawn this frame: its position, carried along by the drawn pose of the body it rides with (its own or an ancestor's).</summary>
public static class DrawnPose
{
    public static Vector3 Of(Transform t)
    {
        var p = t.position;
        for (var a = t; a != null; a = a.parent)
        {
            var rb = a.gameObject.GetComponent<Rigidbody2D>();
            if (rb == null || !rb.isActiveAndEnabled)
                continue;
            var at = a.position;
            var drawn = rb.drawnPosition;
            return new Vector3(p.X + drawn.X - at.X, p.Y + drawn.Y - at.Y, p.Z);
        }
        return p;
    }
}
