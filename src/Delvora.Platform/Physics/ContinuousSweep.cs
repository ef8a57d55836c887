// The sweep below follows World.SolveTOI of Aether.Physics2D 2.2.0 step for step, altered as
// ContinuousSweep.NOTICE.md beside this file says; this file is under that code's licence, the
// Microsoft Public License (Ms-PL), whose text and the copyright notices are in that file.
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Delvora.Platform.Physics;

/// <summary>
/// The library's continuous collision (moving bodies swept against fixed and kinematic ones, so a
/// fast body cannot pass through a thin floor) without its allocations. The library builds two
/// new vertex arrays for every pair it sweeps and a new array for every impact it solves; this is
/// the same sweep, in the same order with the same arithmetic, reading each shape's vertices into
/// arrays kept here. The world steps with every body's own sweep switched off
/// (<see cref="Body.IgnoreCCD"/>), which leaves the library's pass only its resetting of the
/// sweep state; <see cref="Run"/> then does that pass in full. Forces are cleared in between,
/// which changes nothing: the pass moves bodies by their velocities only.
/// </summary>
internal sealed class ContinuousSweep
{
    readonly World world;
    readonly TOIInput input = new();
    // Vertex arrays by count for each side of a pair; a proxy's array must be exactly as long as
    // the shape's vertex list, since the distance routine walks all of it.
    readonly AVec[][] verticesA = new AVec[Settings.MaxPolygonVertices + 1][];
    readonly AVec[][] verticesB = new AVec[Settings.MaxPolygonVertices + 1][];

    /// <summary>Steps swept, and impacts found and solved in them (for the benchmarks and tests).</summary>
    public int Runs { get; private set; }
    public int Impacts { get; private set; }

    public ContinuousSweep(World world)
    {
        this.world = world;
        for (int n = 0; n < verticesA.Length; n++)
        {
            verticesA[n] = new AVec[n];
            verticesB[n] = new AVec[n];
        }
    }

    /// <summary>Sweeps the bodies of the step just taken (of <paramref name="dt"/> seconds) and solves their impacts.</summary>
    public void Run(float dt)
    {
        Runs++;
        var island = world.Island;
        var contacts = world.ContactManager;
        var head = contacts.ContactList;
        island.Reset(2 * Settings.MaxTOIContacts, Settings.MaxTOIContacts, 0, contacts);
        var bodies = world.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            InIsland(bodies[i]) = false;
            SweepOf(bodies[i]).Alpha0 = 0f;
        }
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            SetIslandFlag(c, false);
            SetTOIFlag(c, false);
            ToiCount(c) = 0;
            Toi(c) = 1f;
        }
        while (true)
        {
            Contact? minContact = null;
            float minAlpha = 1f;
            for (Contact c = head.Next; c != head; c = c.Next)
            {
                if (!c.Enabled || ToiCount(c) > 8)
                    continue;
                float alpha;
                if (GetTOIFlag(c))
                    alpha = Toi(c);
                else
                {
                    var fA = c.FixtureA;
                    var fB = c.FixtureB;
                    if (fA.IsSensor || fB.IsSensor)
                        continue;
                    var bA = fA.Body;
                    var bB = fB.Body;
                    var typeA = bA.BodyType;
                    var typeB = bB.BodyType;
                    bool activeA = bA.Awake && typeA != BodyType.Static;
                    bool activeB = bB.Awake && typeB != BodyType.Static;
                    if (!activeA && !activeB)
                        continue;
                    // Every body takes part in a swept step (the library's test also asks that
                    // the body's own sweep is on; here that is the whole step's choice).
                    bool collideA = bA.IsBullet || typeA != BodyType.Dynamic;
                    bool collideB = bB.IsBullet || typeB != BodyType.Dynamic;
                    if (!collideA && !collideB)
                        continue;
                    ref var sweepA = ref SweepOf(bA);
                    ref var sweepB = ref SweepOf(bB);
                    float alpha0 = sweepA.Alpha0;
                    if (sweepA.Alpha0 < sweepB.Alpha0)
                    {
                        alpha0 = sweepB.Alpha0;
                        sweepA.Advance(alpha0);
                    }
                    else if (sweepB.Alpha0 < sweepA.Alpha0)
                    {
                        alpha0 = sweepA.Alpha0;
                        sweepB.Advance(alpha0);
                    }
                    Fill(ref input.ProxyA, fA.Shape, c.ChildIndexA, verticesA);
                    Fill(ref input.ProxyB, fB.Shape, c.ChildIndexB, verticesB);
                    input.SweepA = sweepA;
                    input.SweepB = sweepB;
                    input.TMax = 1f;
                    var inputRef = input;
                    TimeOfImpact.CalculateTimeOfImpact(out var output, ref inputRef);
                    float beta = output.T;
                    alpha = Toi(c) = output.State != TOIOutputState.Touching ? 1f : Math.Min(alpha0 + (1f - alpha0) * beta, 1f);
                    SetTOIFlag(c, true);
                }
                if (alpha < minAlpha)
                {
                    minContact = c;
                    minAlpha = alpha;
                }
            }
            // The library's bound: 1 - 10 × its epsilon, as the float it compiles to.
            if (minContact == null || 0.9999988f < minAlpha)
                break;
            Impacts++;
            Solve(minContact, minAlpha, dt, island, contacts);
        }
    }

    void Solve(Contact contact, float minAlpha, float dt, Island island, ContactManager contacts)
    {
        var bA = contact.FixtureA.Body;
        var bB = contact.FixtureB.Body;
        var backupA = SweepOf(bA);
        var backupB = SweepOf(bB);
        Advance(bA, minAlpha);
        Advance(bB, minAlpha);
        Update(contact, contacts);
        SetTOIFlag(contact, false);
        ToiCount(contact)++;
        if (!contact.Enabled || !contact.IsTouching)
        {
            contact.Enabled = false;
            SweepOf(bA) = backupA;
            SweepOf(bB) = backupB;
            SynchronizeTransform(bA);
            SynchronizeTransform(bB);
            return;
        }
        bA.Awake = true;
        bB.Awake = true;
        island.Clear();
        island.Add(bA);
        island.Add(bB);
        island.Add(contact);
        InIsland(bA) = true;
        InIsland(bB) = true;
        SetIslandFlag(contact, true);
        AddTouching(bA, minAlpha, island, contacts);
        AddTouching(bB, minAlpha, island, contacts);

        float subDt = (1f - minAlpha) * dt;
#pragma warning disable CS0612 // the library marks a body's place in its island obsolete for outside use
        SolveIsland(island, subDt, 1f / subDt, Settings.TOIPositionIterations, Settings.TOIVelocityIterations,
            bA.IslandIndex, bB.IslandIndex);
#pragma warning restore CS0612

        for (int k = 0; k < island.BodyCount; k++)
        {
            var body = island.Bodies[k];
            InIsland(body) = false;
            if (body.BodyType != BodyType.Dynamic)
                continue;
            SynchronizeFixtures(body);
            for (var edge = body.ContactList; edge != null; edge = edge.Next)
            {
                SetTOIFlag(edge.Contact, false);
                SetIslandFlag(edge.Contact, false);
            }
        }
        FindNewContacts(contacts);
    }

    /// <summary>Adds the fixed (or bullet) neighbours that a dynamic body touches at the impact to its island.</summary>
    static void AddTouching(Body body, float minAlpha, Island island, ContactManager contacts)
    {
        if (body.BodyType != BodyType.Dynamic)
            return;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (island.BodyCount == island.BodyCapacity || island.ContactCount == island.ContactCapacity)
                break;
            if (GetIslandFlag(c))
                continue;
            var other = edge.Other;
            if ((other.BodyType == BodyType.Dynamic && !body.IsBullet && !other.IsBullet) || c.FixtureA.IsSensor || c.FixtureB.IsSensor)
                continue;
            var backup = SweepOf(other);
            if (!InIsland(other))
                Advance(other, minAlpha);
            Update(c, contacts);
            if (!c.Enabled || !c.IsTouching)
            {
                SweepOf(other) = backup;
                SynchronizeTransform(other);
                continue;
            }
            SetIslandFlag(c, true);
            island.Add(c);
            if (InIsland(other))
                continue;
            InIsland(other) = true;
            if (other.BodyType != BodyType.Static)
                other.Awake = true;
            island.Add(other);
        }
    }

    /// <summary>What the library's distance proxy of a shape's child holds, in arrays of our own.</summary>
    static void Fill(ref DistanceProxy proxy, Shape shape, int index, AVec[][] arrays)
    {
        ref var vertices = ref ProxyVertices(ref proxy);
        ref float radius = ref ProxyRadius(ref proxy);
        switch (shape.ShapeType)
        {
            case ShapeType.Circle:
                {
                    var circle = (CircleShape)shape;
                    vertices = arrays[1];
                    vertices[0] = circle.Position;
                    radius = circle.Radius;
                    break;
                }
            case ShapeType.Polygon:
                {
                    var polygon = (PolygonShape)shape;
                    var list = polygon.Vertices;
                    vertices = list.Count < arrays.Length ? arrays[list.Count] : new AVec[list.Count];
                    for (int i = 0; i < list.Count; i++)
                        vertices[i] = list[i];
                    radius = polygon.Radius;
                    break;
                }
            case ShapeType.Chain:
                {
                    var chain = (ChainShape)shape;
                    vertices = arrays[2];
                    vertices[0] = chain.Vertices[index];
                    vertices[1] = index + 1 < chain.Vertices.Count ? chain.Vertices[index + 1] : chain.Vertices[0];
                    radius = chain.Radius;
                    break;
                }
            case ShapeType.Edge:
                {
                    var edge = (EdgeShape)shape;
                    vertices = arrays[2];
                    vertices[0] = edge.Vertex1;
                    vertices[1] = edge.Vertex2;
                    radius = edge.Radius;
                    break;
                }
            default:
                vertices = arrays[0];
                radius = 0f;
                break;
        }
    }

    // ----- the library's internals, reached without reflection on every call

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    static extern ref AVec[] ProxyVertices(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    static extern ref float ProxyRadius(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    static extern ref nkast.Aether.Physics2D.Common.Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    static extern ref bool InIsland(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    static extern void Advance(Body body, float alpha);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    static extern void SynchronizeTransform(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    static extern void SynchronizeFixtures(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    static extern ref int ToiCount(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    static extern ref float Toi(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")]
    static extern bool GetIslandFlag(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    static extern void SetIslandFlag(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    static extern bool GetTOIFlag(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    static extern void SetTOIFlag(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    static extern void Update(Contact contact, ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    static extern void FindNewContacts(ContactManager manager);

    delegate void IslandSolve(Island island, float dt, float invDt, int positionIterations, int velocityIterations, int indexA, int indexB);

    /// <summary>
    /// <c>Island.SolveTOI(ref TimeStep, int, int)</c>: its step type is internal, so an accessor
    /// cannot name it; a method compiled once in the library's module builds the step and calls it.
    /// </summary>
    static readonly IslandSolve SolveIsland = CompileIslandSolve();

    static IslandSolve CompileIslandSolve()
    {
        var asm = typeof(Island).Assembly;
        var stepType = asm.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep", throwOnError: true)!;
        var solve = typeof(Island).GetMethod("SolveTOI", BindingFlags.Instance | BindingFlags.NonPublic, [stepType.MakeByRefType(), typeof(int), typeof(int)])
            ?? throw new MissingMethodException("Island", "SolveTOI");
        var method = new DynamicMethod("IslandSolveTOI", typeof(void),
            [typeof(Island), typeof(float), typeof(float), typeof(int), typeof(int), typeof(int), typeof(int)], typeof(Island).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var step = il.DeclareLocal(stepType);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Initobj, stepType);
        void Set(string field, OpCode load, int arg = -1, float value = 0f)
        {
            il.Emit(OpCodes.Ldloca, step);
            if (load == OpCodes.Ldarg)
                il.Emit(OpCodes.Ldarg, (short)arg);
            else if (load == OpCodes.Ldc_R4)
                il.Emit(OpCodes.Ldc_R4, value);
            else
                il.Emit(load);
            il.Emit(OpCodes.Stfld, stepType.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                ?? throw new MissingFieldException("TimeStep", field));
        }
        Set("dt", OpCodes.Ldarg, 1);
        Set("inv_dt", OpCodes.Ldarg, 2);
        Set("dtRatio", OpCodes.Ldc_R4, value: 1f);
        Set("positionIterations", OpCodes.Ldarg, 3);
        Set("velocityIterations", OpCodes.Ldarg, 4);
        Set("warmStarting", OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldarg_S, (byte)5);
        il.Emit(OpCodes.Ldarg_S, (byte)6);
        il.Emit(OpCodes.Call, solve);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<IslandSolve>();
    }
}
