/*
 * Each step's collection runs BeginCollect, Touch for every touching fixture pair, then
 * EndCollect, which ends the pairs that Touch did not see in this step. Dispatch then walks the
 * records and sends Enter, Stay or Exit through the engine to the colliders' objects and their
 * bodies' objects. The dictionary holds the current pairs by key, while the list also keeps ended
 * records until their Exit has gone out. Handlers may end contacts while the list is being walked,
 * so removal and pooling wait in Compact until no delivery is running.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Delvora.Platform.Physics;

/// <summary>
/// Turns the simulation's touching pairs into begin / persist / end callbacks. A pair is keyed by
/// its two colliders, so a body sliding across several edges of a tile-map outline is one
/// contact. Ends found while callbacks run (an object deactivated by a handler) are delivered
/// after the current round; ends found outside of it are delivered at once.
/// </summary>
internal sealed class ContactTracker
{
    const int MaxPointsPerSide = 8;
    static readonly Predicate<ContactRecord> IsDead = static r => r.dead;

    readonly Engine engine;
    readonly Dictionary<long, ContactRecord> live = new();
    readonly List<ContactRecord> records = new();
    readonly Stack<ContactRecord> pool = new();
    int step;
    /// <summary>
    /// Above zero while callbacks run; EndAllOf then only marks records, and Compact leaves the
    /// list alone so that index loops over it stay valid.
    /// </summary>
    int dispatchDepth;
    bool anyDead;

    public ContactTracker(Engine engine) => this.engine = engine;

    internal List<ContactRecord> Records => records;
    public int Count => live.Count;

    /// <summary>
    /// The first id fills the high half and the second the low half, so ids 3 and 7 give 3 × 2^32 +
    /// 7 = 12884901895. Callers pass the smaller id first, or one pair would have two keys.
    /// </summary>
    static long KeyOf(Collider2D a, Collider2D b) => ((long)a.id << 32) | (uint)b.id;

    public void BeginCollect()
    {
        // Clears out records that EndAllOf finished between steps, since it does not compact by
        // itself.
        Compact();
        step++;
    }

    public void Touch(Collider2D x, Collider2D y, Contact? contact)
    {
        bool swapped = x.id > y.id;
        var a = swapped ? y : x;
        var b = swapped ? x : y;
        long key = KeyOf(a, b);
        bool trigger = a.isTrigger || b.isTrigger;
        // Ending the old record frees its key for the replacement, yet leaves it earlier in the
        // list, so its Exit goes out before the new record's Enter.
        if (live.TryGetValue(key, out var r) && r.trigger != trigger && r.lastSeenStep != step)
        {
            // A collider became (or stopped being) a trigger: the old kind of contact ends, a new one begins.
            MarkEnded(r);
            r = null;
        }
        if (r == null)
        {
            r = pool.Count > 0 ? pool.Pop() : new ContactRecord();
            r.Reset(a, b, key);
            live[key] = r;
            records.Add(r);
        }
        // The first sighting in a step drops the last step's points; further fixture contacts of
        // the same pair add theirs to what is there.
        if (r.lastSeenStep != step)
        {
            r.lastSeenStep = step;
            r.bodyObjectA = a.host?.gameObject;
            r.bodyObjectB = b.host?.gameObject;
            r.forA.contacts.Clear();
            r.forB.contacts.Clear();
            r.filledStep = -1;
        }
        if (!r.trigger && contact != null)
            Fill(r, contact, fixtureAIsA: !swapped);
    }

    static void Fill(ContactRecord r, Contact contact, bool fixtureAIsA)
    {
        contact.GetWorldManifold(out var n, out FixedArray2<Vector2> points);
        int count = contact.Manifold.PointCount;
        for (int i = 0; i < count && r.forA.contacts.Count < MaxPointsPerSide; i++)
        {
            var p = PhysicsUnits.ToWorld(points[i]);
            r.forA.contacts.Add(p);
            r.forB.contacts.Add(p);
        }
        // Later contacts of the pair in this step add points only; the normal and velocities stay
        // those of the first.
        if (r.filledStep == r.lastSeenStep)
            return;
        r.filledStep = r.lastSeenStep;
        // The library's normal points from its fixture A to its fixture B.
        var normal = PhysicsUnits.ToWorld(n);
        // Each side's normal points towards that side's own collider, so it is negated when the
        // library's fixture A is also the record's a.
        var towardsA = fixtureAIsA ? -normal : normal;
        r.forA.normal = towardsA;
        r.forB.normal = -towardsA;
        // Velocities from before the step are used because the solver has already changed the
        // current ones. If a falls at (0, -5) onto a collider without a body, forA gets (0, 5) and
        // forB (0, -5).
        var va = r.a.host is { body: not null } ha ? PhysicsUnits.ToWorld(ha.preStepVelocity) : System.Numerics.Vector2.Zero;
        var vb = r.b.host is { body: not null } hb ? PhysicsUnits.ToWorld(hb.preStepVelocity) : System.Numerics.Vector2.Zero;
        r.forA.relativeVelocity = vb - va;
        r.forB.relativeVelocity = va - vb;
    }

    public void EndCollect()
    {
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (!r.ended && r.lastSeenStep != step)
                MarkEnded(r);
        }
    }

    void MarkEnded(ContactRecord r)
    {
        r.ended = true;
        live.Remove(r.key);
    }

    /// <summary>Delivers this step's callbacks: begin for new pairs, persist for continuing ones, end for those that stopped.</summary>
    public void Dispatch()
    {
        dispatchDepth++;
        try
        {
            for (int i = 0; i < records.Count; i++)
            {
                var r = records[i];
                if (r.dead)
                    continue;
                if (r.ended)
                {
                    Finish(r);
                    continue;
                }
                if (!r.enterDelivered)
                {
                    // Set before the call, so a handler that ends this contact during Enter still
                    // leads to an Exit.
                    r.enterDelivered = true;
                    Deliver(r, ContactPhase.Enter);
                }
                else
                    Deliver(r, ContactPhase.Stay);
            }
            // Pairs ended by handlers after their turn in the loop above.
            bool again = true;
            // An Exit handler can end a record that this pass has already gone by, so passes
            // repeat until one finishes nothing.
            while (again)
            {
                again = false;
                for (int i = 0; i < records.Count; i++)
                {
                    var r = records[i];
                    if (r.ended && !r.dead)
                    {
                        Finish(r);
                        again = true;
                    }
                }
            }
        }
        finally
        {
            dispatchDepth--;
        }
        if (dispatchDepth == 0)
            Compact();
    }

    /// <summary>Ends every contact of a collider that is going away (disabled, deactivated, destroyed).</summary>
    public void EndAllOf(Collider2D c)
    {
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r.ended || r.dead || !r.Involves(c))
                continue;
            MarkEnded(r);
            if (dispatchDepth == 0)
                Finish(r);
        }
    }

    void Finish(ContactRecord r)
    {
        // Marked dead before the callback so that no later pass delivers it again. A pair that
        // ended before its Enter went out gets no Exit either.
        r.dead = true;
        anyDead = true;
        if (r.enterDelivered)
        {
            dispatchDepth++;
            try
            {
                Deliver(r, ContactPhase.Exit);
            }
            finally
            {
                dispatchDepth--;
            }
        }
    }

    void Deliver(ContactRecord r, ContactPhase phase)
    {
        if (r.trigger)
        {
            SendTrigger(r.a.gameObject, r.bodyObjectA, phase, r.b);
            SendTrigger(r.b.gameObject, r.bodyObjectB, phase, r.a);
        }
        else
        {
            SendCollision(r.a.gameObject, r.bodyObjectA, phase, r.forA);
            SendCollision(r.b.gameObject, r.bodyObjectB, phase, r.forB);
        }
    }

    /// <summary>
    /// Checked just before each send, so an object that an earlier handler deactivated or destroyed
    /// is passed over.
    /// </summary>
    static bool Receives(GameObject? go) => go != null && go.activeInHierarchy && !go.IsDestroyed;

    void SendTrigger(GameObject own, GameObject? bodyObject, ContactPhase phase, Collider2D other)
    {
        if (Receives(own))
            engine.SendTrigger(own, phase, other);
        // A collider on the body's own object would otherwise be told twice; a collider without a
        // body has null here.
        if (bodyObject != own && Receives(bodyObject))
            engine.SendTrigger(bodyObject!, phase, other);
    }

    void SendCollision(GameObject own, GameObject? bodyObject, ContactPhase phase, Collision2D collision)
    {
        if (Receives(own))
            engine.SendCollision(own, phase, collision);
        if (bodyObject != own && Receives(bodyObject))
            engine.SendCollision(bodyObject!, phase, collision);
    }

    void Compact()
    {
        if (!anyDead || dispatchDepth > 0)
            return;
        anyDead = false;
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r.dead)
            {
                r.Release();
                pool.Push(r);
            }
        }
        // Release leaves the dead flag set, so records already pushed to the pool still match
        // here; Reset clears it on reuse.
        records.RemoveAll(IsDead);
    }

    public bool IsTouching(Collider2D x, Collider2D y)
    {
        if (x == y)
            return false;
        var key = x.id < y.id ? KeyOf(x, y) : KeyOf(y, x);
        return live.TryGetValue(key, out var r) && !r.ended;
    }

    public bool IsTouchingLayers(Collider2D c, int layerMask)
    {
        foreach (var r in records)
        {
            if (r.ended || r.dead || !r.Involves(c))
                continue;
            // Takes the other collider's layer as it is now; layer 5, for example, tests mask bit
            // 32.
            int layer = (r.a == c ? r.b : r.a).gameObject.layer;
            if (layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0)
                return true;
        }
        return false;
    }
}
