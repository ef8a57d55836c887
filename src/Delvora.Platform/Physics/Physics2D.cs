using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NVec = System.Numerics.Vector2;

namespace Delvora.Platform.Physics;

/// <summary>
/// The 2D physics of one engine: world gravity, the layer collision matrix, line casts, and the
/// fixed step. Each step it (1) teleports bodies whose transforms game code moved and rebuilds
/// colliders whose shape, pose or layer changed, (2) applies gravity scales, constraints and
/// liquids, (3) steps the simulation, (4) writes body positions back to their transforms and
/// (5) gathers contacts, which <see cref="DispatchContacts"/> delivers after the fixed-step
/// callbacks. Steady stepping allocates nothing: contact records and their
/// <see cref="Collision2D"/> objects are reused.
/// </summary>
public sealed class Physics2D : IPhysicsSystem
{
    const float PoseTolerance = 1e-5f;
    const float TeleportTolerance = 1e-5f;

    readonly Engine engine;
    World world;
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> colliders = new();
    readonly List<BuoyancyEffector2D> effectors = new();
    readonly List<Shape> scratchShapes = new();
    Buoyancy buoyancy;
    ContinuousSweep sweep;

    /// <summary>The sweep of fast bodies, for its counts.</summary>
    internal ContinuousSweep Sweep => sweep;
    readonly ShapeOverlap overlap = new();
    readonly int[] layerMasks = new int[32];
    readonly RayCastReportFixtureDelegate rayCallback;
    readonly QueryReportFixtureDelegate pointCallback;
    readonly QueryReportFixtureDelegate kinematicCallback;
    NVec gravityValue = new(0f, -9.81f);
    int nextColliderId;
    int layerMatrixVersion;
    bool attachmentsDirty;
    bool warnedHighLayer;

    // line cast state, kept in fields so the callbacks need no closures
    int castMask;
    Collider2D? castHit;
    AVec castPoint, castNormal;
    float castFraction;
    AVec castStart;

    // overlap state of the kinematic trigger pass
    Fixture? overlapFixture;
    Collider2D? overlapCollider;

    Physics2D(Engine engine)
    {
        this.engine = engine;
        world = new World(PhysicsUnits.ToPhysics(gravityValue));
        for (int i = 0; i < layerMasks.Length; i++)
            layerMasks[i] = -1;
        Contacts = new ContactTracker(engine);
        buoyancy = new Buoyancy(world);
        sweep = new ContinuousSweep(world);
        rayCallback = OnRayHit;
        pointCallback = OnPointQuery;
        kinematicCallback = OnKinematicOverlap;
        world.ContactManager.PreSolve = OnPreSolve;
        engine.FixedStepEnded += NoteStepEnds;
        // The old simulation keeps what it last solved (its island, contact pools and broad phase
        // still point at bodies of the scene just left, and through them at that whole scene), so
        // each scene gets a new one once the old scene's bodies are gone: at once, or when the new
        // scene adds its first body, since objects that outlive scenes may let theirs go only as
        // the load goes on.
        engine.Scenes.SceneLoading += _ =>
        {
            freshWorldWanted = true;
            FreshWorldIfWanted();
        };
    }

    bool freshWorldWanted;

    void FreshWorldIfWanted()
    {
        if (freshWorldWanted && ResetWorld())
            freshWorldWanted = false;
    }

    /// <summary>
    /// Starts the simulation afresh once nothing is left in it (as each scene is about to be built,
    /// and when a run begins): the broad phase,
    /// the contact manager and the collider numbering become as a new game has them, while
    /// gravity, the layer matrix and the settings stay. After many scenes the broad phase hands out
    /// its proxies in another order, which changes the order contacts are solved in and so the
    /// last bit of a position; a run that must play back exactly in a new game starts here.
    /// Returns false (and changes nothing) while a body or collider is still in the world.
    /// </summary>
    public bool ResetWorld()
    {
        if (bodies.Count > 0 || colliders.Count > 0 || effectors.Count > 0)
            return false;
        world = new World(PhysicsUnits.ToPhysics(gravityValue));
        buoyancy = new Buoyancy(world);
        sweep = new ContinuousSweep(world);
        world.ContactManager.PreSolve = OnPreSolve;
        nextColliderId = 0;
        return true;
    }

    /// <summary>The engine's physics, created on first use.</summary>
    public static Physics2D For(Engine engine)
    {
        if (engine.Physics is Physics2D p)
            return p;
        if (engine.Physics != null)
            throw new InvalidOperationException($"the engine already runs another physics system ({engine.Physics.GetType().Name})");
        p = new Physics2D(engine);
        engine.Physics = p;
        return p;
    }

    internal ContactTracker Contacts { get; }
    internal World World => world;

    /// <summary>World gravity in units per second squared; (0, −9.81) by default.</summary>
    public NVec gravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            world.Gravity = PhysicsUnits.ToPhysics(value);
            foreach (var rb in bodies)
                rb.WakeUp();
        }
    }

    /// <summary>Whether line casts report trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Whether a line cast that starts inside a collider reports it (at the start, fraction 0).</summary>
    public bool queriesStartInColliders { get; set; } = true;

    public int velocityIterations { get; set; } = 8;
    public int positionIterations { get; set; } = 3;

    /// <summary>How many fixed steps this world has taken.</summary>
    public int stepCount { get; private set; }

    public int bodyCount => bodies.Count;
    public int colliderCount => colliders.Count;

    // ----- layer collision matrix

    /// <summary>Stops (or restores) contacts between objects on layers <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!ValidLayer(a) || !ValidLayer(b))
            return;
        if (ignore)
        {
            layerMasks[a] &= ~(1 << b);
            layerMasks[b] &= ~(1 << a);
        }
        else
        {
            layerMasks[a] |= 1 << b;
            layerMasks[b] |= 1 << a;
        }
        layerMatrixVersion++;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => ValidLayer(a) && ValidLayer(b) && (layerMasks[a] & (1 << b)) == 0;

    /// <summary>The layers that objects on <paramref name="layer"/> meet, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => ValidLayer(layer) ? layerMasks[layer] : 0;

    public void SetLayerCollisionMask(int layer, int mask)
    {
        if (!ValidLayer(layer))
            return;
        for (int other = 0; other < 32; other++)
            IgnoreLayerCollision(layer, other, (mask & (1 << other)) == 0);
    }

    static bool ValidLayer(int layer) => layer is >= 0 and < 32;

    // Aether filters on 31 category bits: layer 31 shares the bit of layer 30.
    Category CategoryOf(int layer)
    {
        if (layer >= 31 && !warnedHighLayer)
        {
            warnedHighLayer = true;
            Log.Warn("physics layer 31 shares its collision filter with layer 30");
        }
        return (Category)(1 << Math.Clamp(layer, 0, 30));
    }

    Category CollidesWithOf(int layer)
    {
        int mask = layerMasks[Math.Clamp(layer, 0, 31)];
        int bits = mask & 0x3FFFFFFF;
        if ((mask & (3 << 30)) != 0)
            bits |= 1 << 30;
        return (Category)bits;
    }

    // ----- queries

    /// <summary>
    /// The first collider on a layer of <paramref name="layerMask"/> that the segment from
    /// <paramref name="start"/> to <paramref name="end"/> meets: the collider, the point, the
    /// surface normal and the fraction of the way. Converts to false when nothing is hit.
    /// </summary>
    public RaycastHit2D Linecast(NVec start, NVec end, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        lock (AetherGate.Lock)
            return LinecastLocked(start, end, layerMask);
    }

    RaycastHit2D LinecastLocked(NVec start, NVec end, int layerMask)
    {
        SyncTransforms();
        castMask = layerMask;
        castHit = null;
        castFraction = float.MaxValue;
        castStart = PhysicsUnits.ToPhysics(start);

        if (queriesStartInColliders)
        {
            var aabb = new AABB(castStart, castStart);
            world.QueryAABB(pointCallback, ref aabb);
            if (castHit != null)
            {
                var dir = end - start;
                var n = dir.LengthSquared() > 0 ? -NVec.Normalize(dir) : NVec.Zero;
                var found = castHit;
                castHit = null;
                return new RaycastHit2D(found, start, n, 0f, 0f);
            }
        }
        if ((end - start).LengthSquared() <= 0f)
            return default;
        world.RayCast(rayCallback, castStart, PhysicsUnits.ToPhysics(end));
        var hit = castHit;
        castHit = null;
        if (hit == null)
            return default;
        float length = (end - start).Length();
        return new RaycastHit2D(hit, PhysicsUnits.ToWorld(castPoint), NVec.Normalize(PhysicsUnits.ToWorld(castNormal)), castFraction, castFraction * length);
    }

    bool Accepts(Fixture f, out Collider2D collider)
    {
        collider = (f.Tag as Collider2D)!;
        if (collider == null || collider.world != this)
            return false;
        if (collider.isTrigger && !queriesHitTriggers)
            return false;
        int layer = collider.gameObject.layer;
        return layer is >= 0 and < 32 && (castMask & (1 << layer)) != 0;
    }

    float OnRayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, out var c))
            return -1f;
        if (fraction < castFraction)
        {
            castFraction = fraction;
            castHit = c;
            castPoint = point;
            castNormal = normal;
        }
        return fraction;
    }

    bool OnPointQuery(Fixture f)
    {
        if (!Accepts(f, out var c) || f.Shape is ChainShape or EdgeShape)
            return true;
        if (!f.TestPoint(ref castStart))
            return true;
        castHit = c;
        return false;
    }

    // ----- registration (called by the components)

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.world != null)
            return;
        FreshWorldIfWanted();
        freshWorldWanted = false;
        var p = rb.transform.position;
        float angle = rb.transform.eulerZ * PhysicsUnits.DegToRad;
        var body = world.CreateBody(PhysicsUnits.ToPhysics(p.X, p.Y), angle, Rigidbody2D.ToBodyType(rb.bodyType));
        body.Tag = rb;
        body.IgnoreCCD = true; // swept by ContinuousSweep
        rb.world = this;
        rb.Created(body);
        rb.lastPosition = new NVec(p.X, p.Y);
        rb.stepFrom = rb.stepTo = rb.lastPosition;
        rb.lastAngle = angle;
        bodies.Add(rb);
        attachmentsDirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.world != this || rb.body == null)
            return;
        foreach (var c in colliders)
        {
            if (c.host != rb)
                continue;
            c.fixtures.Clear();
            c.host = null;
            c.needsRebuild = true;
        }
        world.Remove(rb.body);
        rb.Removed();
        bodies.Remove(rb);
        attachmentsDirty = true;
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.world != null)
            return;
        FreshWorldIfWanted();
        freshWorldWanted = false;
        c.world = this;
        c.id = ++nextColliderId;
        c.needsRebuild = true;
        c.host = null;
        colliders.Add(c);
        attachmentsDirty = true;
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.world != this)
            return;
        Contacts.EndAllOf(c);
        DestroyFixtures(c);
        if (c.ownBody != null)
        {
            world.Remove(c.ownBody);
            c.ownBody = null;
        }
        colliders.Remove(c);
        c.world = null;
        c.host = null;
    }

    internal void AddEffector(BuoyancyEffector2D e)
    {
        if (!effectors.Contains(e))
            effectors.Add(e);
    }

    internal void RemoveEffector(BuoyancyEffector2D e) => effectors.Remove(e);

    void DestroyFixtures(Collider2D c)
    {
        TakeOutFixtures(c);
        c.fixtures.Clear();
        c.spareFixtures.Clear();
        c.spareBody = null;
        if (c.host != null)
            c.host.massDirty = true;
    }

    static void TakeOutFixtures(Collider2D c)
    {
        foreach (var f in c.fixtures)
        {
            var b = f.Body;
            if (b != null && b.World != null)
                b.Remove(f);
        }
    }

    // ----- the step

    /// <summary>Brings the simulation up to date with the scene: teleports, new or changed colliders, layers.</summary>
    public void SyncTransforms()
    {
        lock (AetherGate.Lock)
            SyncLocked();
    }

    void SyncLocked()
    {
        freshWorldWanted = false;
        if (attachmentsDirty)
            ResolveAttachments();

        for (int i = 0; i < bodies.Count; i++)
            SyncBodyFromTransform(bodies[i]);

        for (int i = 0; i < colliders.Count; i++)
            SyncCollider(colliders[i]);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.massDirty)
            {
                rb.massDirty = false;
                rb.ApplyMass();
            }
        }
    }

    void ResolveAttachments()
    {
        attachmentsDirty = false;
        foreach (var c in colliders)
        {
            var h = FindHost(c);
            if (h == c.host && (h != null || c.ownBody != null))
                continue;
            DestroyFixtures(c);
            c.host = h;
            c.needsRebuild = true;
            if (h != null && c.ownBody != null)
            {
                world.Remove(c.ownBody);
                c.ownBody = null;
            }
        }
    }

    Rigidbody2D? FindHost(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.world == this && rb.body != null)
                    return rb;
        }
        return null;
    }

    void SyncBodyFromTransform(Rigidbody2D rb)
    {
        var body = rb.body!;
        var p = rb.transform.position;
        float angle = rb.transform.eulerZ * PhysicsUnits.DegToRad;
        bool moved = MathF.Abs(p.X - rb.lastPosition.X) > TeleportTolerance || MathF.Abs(p.Y - rb.lastPosition.Y) > TeleportTolerance;
        bool turned = AngleDiffers(angle, rb.lastAngle);
        if (!moved && !turned)
            return;
        var pos = moved ? PhysicsUnits.ToPhysics(p.X, p.Y) : body.Position;
        body.SetTransform(ref pos, turned ? angle : body.Rotation);
        rb.lastPosition = new NVec(p.X, p.Y);
        // A move game code declared as a glide (Rigidbody2D.GlideFrom) keeps being drawn as one.
        if (moved && rb.stepTo != rb.lastPosition)
            rb.stepFrom = rb.lastPosition;
        rb.lastAngle = turned ? angle : rb.lastAngle;
        body.Awake = true;
    }

    static bool AngleDiffers(float a, float b)
    {
        float d = MathF.IEEERemainder(a - b, 2f * MathF.PI);
        return MathF.Abs(d) > 1e-4f;
    }

    void SyncCollider(Collider2D c)
    {
        Body body;
        if (c.host != null)
            body = c.host.body!;
        else
        {
            var p = c.transform.position;
            float angle = c.transform.eulerZ * PhysicsUnits.DegToRad;
            if (c.ownBody == null)
            {
                c.ownBody = world.CreateBody(PhysicsUnits.ToPhysics(p.X, p.Y), angle, BodyType.Static);
                c.ownBody.Tag = c;
                c.ownBody.IgnoreCCD = true;
                c.lastOwnBodyPosition = new NVec(p.X, p.Y);
                c.lastOwnBodyAngle = angle;
                c.needsRebuild = true;
            }
            else if (MathF.Abs(p.X - c.lastOwnBodyPosition.X) > TeleportTolerance || MathF.Abs(p.Y - c.lastOwnBodyPosition.Y) > TeleportTolerance
                || AngleDiffers(angle, c.lastOwnBodyAngle))
            {
                var pos = PhysicsUnits.ToPhysics(p.X, p.Y);
                c.ownBody.SetTransform(ref pos, angle);
                c.lastOwnBodyPosition = new NVec(p.X, p.Y);
                c.lastOwnBodyAngle = angle;
            }
            body = c.ownBody;
        }

        var pose = PoseInBody(c, c.host?.transform ?? c.transform);
        bool shapeChanged = c.needsRebuild || c.SourceChanged;
        if (shapeChanged || !SamePose(pose, c.builtPose))
        {
            if (shapeChanged || !SwapToSpare(c, body, pose))
                Rebuild(c, body, pose, keepSpare: !shapeChanged);
            return;
        }
        int layer = c.gameObject.layer;
        if (layer != c.builtLayer || c.builtLayerMaskVersion != layerMatrixVersion)
        {
            var cat = CategoryOf(layer);
            var with = CollidesWithOf(layer);
            foreach (var f in c.fixtures)
            {
                f.CollisionCategories = cat;
                f.CollidesWith = with;
            }
            c.builtLayer = layer;
            c.builtLayerMaskVersion = layerMatrixVersion;
        }
    }

    /// <summary>
    /// Maps the collider object's own space into the space of the body's object (scale and
    /// mirroring included). Taken from the transforms, not the simulation, so a body turning or
    /// moving does not count as a change of its colliders.
    /// </summary>
    static Matrix3x2 PoseInBody(Collider2D c, Transform bodyTransform)
    {
        var t = c.transform;
        if (t == bodyTransform)
        {
            var sc = t.lossyScale;
            return Matrix3x2.CreateScale(sc.X, sc.Y);
        }
        var m = t.localToWorldMatrix;
        var world2D = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        var bp = bodyTransform.position;
        var inverseBody = Matrix3x2.CreateTranslation(-bp.X, -bp.Y) * Matrix3x2.CreateRotation(-bodyTransform.eulerZ * PhysicsUnits.DegToRad);
        return world2D * inverseBody;
    }

    static bool SamePose(in Matrix3x2 a, in Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < PoseTolerance && MathF.Abs(a.M12 - b.M12) < PoseTolerance &&
        MathF.Abs(a.M21 - b.M21) < PoseTolerance && MathF.Abs(a.M22 - b.M22) < PoseTolerance &&
        MathF.Abs(a.M31 - b.M31) < PoseTolerance && MathF.Abs(a.M32 - b.M32) < PoseTolerance;

    /// <summary>
    /// Puts back the shapes built for exactly this pose before (the collider went back to its
    /// other side) and keeps the current ones as the spare: the same shapes in the same order as
    /// a new build would make, without making anything.
    /// </summary>
    bool SwapToSpare(Collider2D c, Body body, in Matrix3x2 pose)
    {
        if (c.spareBody != body || body.World == null || c.spareFixtures.Count == 0 || !pose.Equals(c.sparePose) || !AllOn(c.fixtures, body))
            return false;
        TakeOutFixtures(c);
        var material = c.sharedMaterial;
        int layer = c.gameObject.layer;
        var cat = CategoryOf(layer);
        var with = CollidesWithOf(layer);
        foreach (var f in c.spareFixtures)
        {
            body.Add(f);
            f.Friction = material?.friction ?? 0.4f;
            f.Restitution = material?.bounciness ?? 0f;
            f.CollisionCategories = cat;
            f.CollidesWith = with;
        }
        Swap(c.fixtures, c.spareFixtures);
        c.sparePose = c.builtPose;
        Built(c, body, pose, layer);
        return true;
    }

    readonly List<Fixture> swapScratch = new();

    static bool AllOn(List<Fixture> fixtures, Body body)
    {
        foreach (var f in fixtures)
            if (f.Body != body)
                return false;
        return true;
    }

    void Swap(List<Fixture> a, List<Fixture> b)
    {
        swapScratch.Clear();
        swapScratch.AddRange(a);
        a.Clear();
        a.AddRange(b);
        b.Clear();
        b.AddRange(swapScratch);
        swapScratch.Clear();
    }

    void Rebuild(Collider2D c, Body body, in Matrix3x2 pose, bool keepSpare = false)
    {
        if (keepSpare && c.fixtures.Count > 0 && body.World != null && AllOn(c.fixtures, body))
        {
            // Only the pose changed: the current shapes stay aside for a return to it.
            TakeOutFixtures(c);
            Swap(c.fixtures, c.spareFixtures);
            c.fixtures.Clear();
            c.sparePose = c.builtPose;
            c.spareBody = body;
            if (c.host != null)
                c.host.massDirty = true;
        }
        else
            DestroyFixtures(c);
        scratchShapes.Clear();
        c.BuildShapes(pose, scratchShapes);
        int layer = c.gameObject.layer;
        var cat = CategoryOf(layer);
        var with = CollidesWithOf(layer);
        var material = c.sharedMaterial;
        foreach (var shape in scratchShapes)
        {
            if (c.isTrigger)
                shape.Density = 0f;
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.Friction = material?.friction ?? 0.4f;
            f.Restitution = material?.bounciness ?? 0f;
            f.CollisionCategories = cat;
            f.CollidesWith = with;
            c.fixtures.Add(f);
        }
        scratchShapes.Clear();
        Built(c, body, pose, layer);
    }

    void Built(Collider2D c, Body body, in Matrix3x2 pose, int layer)
    {
        c.builtPose = pose;
        c.builtLayer = layer;
        c.builtLayerMaskVersion = layerMatrixVersion;
        c.needsRebuild = false;
        c.ShapesBuilt();
        if (c.host != null)
            c.host.massDirty = true;
        body.Awake = true;
    }

    /// <inheritdoc />
    public void Step(float seconds)
    {
        if (seconds <= 0)
            return;
        lock (AetherGate.Lock)
            StepLocked(seconds);
    }

    void StepLocked(float seconds)
    {
        SyncLocked();
        stepCount++;

        buoyancy.Apply(effectors, colliders);
        bool fast = false;
        for (int i = 0; i < bodies.Count; i++)
            fast |= BeforeStep(bodies[i], seconds);

        world.Step(seconds);
        // Sweeping fast bodies against fixed ones keeps them from passing through thin walls; it
        // is done only in steps in which some body moves more than ContinuousShare of its
        // smallest size, so slow scenes step without it. (The library sweeps only when its
        // setting allows and the world is on; so does this.)
        if (fast && Settings.ContinuousPhysics && world.Enabled)
            sweep.Run(seconds);

        for (int i = 0; i < bodies.Count; i++)
            AfterStep(bodies[i]);

        CollectContacts();
    }

    const float ContinuousShare = 0.4f;

    /// <summary>Prepares a body for the step; true when it moves fast enough to need sweeping.</summary>
    bool BeforeStep(Rigidbody2D rb, float dt)
    {
        var body = rb.body!;
        rb.stepFrom = rb.lastPosition;
        rb.preStepPosition = body.Position;
        rb.preStepVelocity = body.LinearVelocity;
        if (rb.bodyType == RigidbodyType2D.Kinematic && rb.hasMoveTarget)
        {
            rb.savedVelocity = body.LinearVelocity;
            var target = PhysicsUnits.ToPhysics(rb.moveTarget);
            body.LinearVelocity = (target - body.Position) * (1f / dt);
            body.Awake = true;
        }
        if (rb.bodyType != RigidbodyType2D.Dynamic || !body.Awake)
            return false;
        if (rb.drag > 0f)
            body.LinearVelocity *= 1f / (1f + dt * rb.drag);
        if (rb.angularDrag > 0f && !body.FixedRotation)
            body.AngularVelocity *= 1f / (1f + dt * rb.angularDrag);
        float scale = rb.gravityScale;
        if (scale != 1f && scale != 0f)
        {
            var f = world.Gravity * (body.Mass * scale);
            body.ApplyForce(ref f);
        }
        var c = rb.constraints;
        if ((c & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = body.LinearVelocity;
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0)
                v.X = 0;
            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0)
                v.Y = 0;
            body.LinearVelocity = v;
        }
        float reach = PhysicsUnits.LengthToWorld(body.LinearVelocity.Length()) * dt;
        return rb.smallestSize > 0f && reach > ContinuousShare * rb.smallestSize;
    }

    void AfterStep(Rigidbody2D rb)
    {
        var body = rb.body!;
        if (rb.hasMoveTarget)
        {
            rb.hasMoveTarget = false;
            if (rb.bodyType == RigidbodyType2D.Kinematic)
                body.LinearVelocity = rb.savedVelocity;
            else
            {
                var target = PhysicsUnits.ToPhysics(rb.moveTarget);
                body.SetTransform(ref target, body.Rotation);
            }
        }
        if (rb.bodyType == RigidbodyType2D.Static)
            return;
        var c = rb.constraints;
        if ((c & RigidbodyConstraints2D.FreezePosition) != 0 && rb.bodyType == RigidbodyType2D.Dynamic)
        {
            var p = body.Position;
            var v = body.LinearVelocity;
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0)
            {
                p.X = rb.preStepPosition.X;
                v.X = 0;
            }
            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0)
            {
                p.Y = rb.preStepPosition.Y;
                v.Y = 0;
            }
            if (p != body.Position)
                body.SetTransformIgnoreContacts(ref p, body.Rotation);
            body.LinearVelocity = v;
        }

        // Write the body back to its transform when it moved; sleeping bodies cost nothing.
        var bp = PhysicsUnits.ToWorld(body.Position);
        float angle = body.Rotation;
        bool moved = bp != rb.lastPosition;
        bool turned = AngleDiffers(angle, rb.lastAngle);
        if (!moved && !turned)
            return;
        var t = rb.transform;
        if (moved)
        {
            var old = t.position;
            t.position = new Vector3(bp.X, bp.Y, old.Z);
            var now = t.position;
            rb.lastPosition = new NVec(now.X, now.Y);
        }
        if (turned)
        {
            t.eulerZ = angle * PhysicsUnits.RadToDeg;
            rb.lastAngle = t.eulerZ * PhysicsUnits.DegToRad;
        }
    }

    void CollectContacts()
    {
        Contacts.BeginCollect();
        var head = world.ContactManager.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching)
                continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || a.world != this || b.world != this)
                continue;
            Contacts.Touch(a, b, c);
        }
        CollectKinematicTriggers();
        Contacts.EndCollect();
    }

    // The simulation only pairs shapes when one body is dynamic; triggers must also report a
    // kinematic body meeting another kinematic body or a fixed collider.
    void CollectKinematicTriggers()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.bodyType != RigidbodyType2D.Kinematic)
                continue;
            for (int j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                if (c.host != rb)
                    continue;
                overlapCollider = c;
                rb.body!.GetTransform(out var xf);
                foreach (var f in c.fixtures)
                {
                    overlapFixture = f;
                    for (int child = 0; child < f.Shape.ChildCount; child++)
                    {
                        f.Shape.ComputeAABB(out var aabb, ref xf, child);
                        world.QueryAABB(kinematicCallback, ref aabb);
                    }
                }
            }
        }
        overlapFixture = null;
        overlapCollider = null;
    }

    bool OnKinematicOverlap(Fixture other)
    {
        var mine = overlapFixture!;
        if (other.Body == mine.Body || other.Body.BodyType == BodyType.Dynamic)
            return true;
        if (other.Tag is not Collider2D oc || oc.world != this)
            return true;
        if (!overlapCollider!.isTrigger && !oc.isTrigger)
            return true;
        if ((mine.CollidesWith & other.CollisionCategories) == 0 || (other.CollidesWith & mine.CollisionCategories) == 0)
            return true;
        mine.Body.GetTransform(out var xfA);
        other.Body.GetTransform(out var xfB);
        for (int ca = 0; ca < mine.Shape.ChildCount; ca++)
            for (int cb = 0; cb < other.Shape.ChildCount; cb++)
                if (overlap.Test(mine.Shape, ca, ref xfA, other.Shape, cb, ref xfB))
                {
                    Contacts.Touch(overlapCollider!, oc, null);
                    return true;
                }
        return true;
    }

    // Triggers are ordinary shapes to the simulation (its own overlap test for sensors allocates
    // on every step); their contacts are switched off here, before the solver sees them.
    static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { isTrigger: true } || contact.FixtureB.Tag is Collider2D { isTrigger: true })
            contact.Enabled = false;
    }

    /// <inheritdoc />
    public void DispatchContacts() => Contacts.Dispatch();

    /// <summary>When on (the default), moving bodies are drawn between their last two steps; off, at their simulated positions.</summary>
    public bool interpolate { get; set; } = true;

    readonly DrawnPoses drawnPoses = new();

    /// <summary>A body carried farther than this in one step (units) was put there, not moved: it is drawn there at once.</summary>
    public const float TeleportStep = 1f;

    // Where each body ends the step, its fixed-step callbacks' moves included (a chaser moved by
    // its own code each step glides as a simulated body does).
    void NoteStepEnds()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var p = rb.transform.position;
            rb.stepTo = new NVec(p.X, p.Y);
        }
    }

    /// <inheritdoc />
    public void PlaceForDrawing(float alpha)
    {
        if (interpolate)
            drawnPoses.Place(bodies);
    }

    /// <inheritdoc />
    public void RestoreAfterDrawing() => drawnPoses.Restore();

    /// <inheritdoc />
    public void ObjectActivationChanged(GameObject obj, bool active)
    {
        // Bodies and colliders follow their own enable and disable callbacks; a change of the
        // hierarchy may change which body a collider belongs to.
        attachmentsDirty = true;
    }
}
