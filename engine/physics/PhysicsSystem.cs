using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vorn.Engine.Physics;

/// <summary>
/// The physics world of one frame loop. Each physics step it takes transform moves into the
/// bodies, steps the Jitter world (deterministic, single-threaded unless
/// <see cref="Multithreaded"/> is set), hands the new poses to the transforms, tests the trigger
/// volumes and then reports contact and trigger changes to the components, in a fixed order.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> standalone = new();
    private readonly List<Collider> triggers = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly List<CharacterJoint> joints = new();
    private bool jointsPending;
    private readonly int[] layerMasks = new int[32];
    private readonly Dictionary<long, ContactPair> pairs = new();
    private readonly List<ContactPair> dirtyPairs = new();
    private readonly Stack<ContactPair> pairPool = new();
    private readonly Dictionary<long, TriggerPair> triggerPairs = new();
    private readonly Stack<TriggerPair> triggerPool = new();
    private int reservedBodies;
    private int reservedTriggers;
    private readonly List<long> scratchKeys = new(64);
    private readonly List<PendingEvent> events = new();
    private readonly List<Collider> scratchColliders = new(64);
    // Room for the proxies a query box meets (triangles of the streets included), so queries in play do not grow it.
    private readonly List<IDynamicTreeProxy> scratchProxies = new(1024);
    private readonly Action<SceneObject> onLayerChanged;
    private World? world;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private int nextId = 1;
    private int triggerStamp;
    private bool dispatching;

    public PhysicsSystem()
    {
        Array.Fill(layerMasks, -1);
        badValueWarnings = 0; // a new loop reports afresh
        onLayerChanged = OnLayerChanged;
        rayPre = AcceptProxy;
        rayPost = AcceptRayHit;
        rayAllPost = CollectRayHit;
        sweepPre = AcceptProxy;
        sweepPost = AcceptSweepHit;
    }

    /// <summary>Physics runs before the other per-step systems.</summary>
    public override int Order => -100;

    /// <summary>The system of a loop (created on first use).</summary>
    public static PhysicsSystem Of(GameLoop loop) => loop.GetSystem<PhysicsSystem>();

    /// <summary>Lets Jitter spread a step over its worker threads (results then depend on nothing but the input too).</summary>
    public bool Multithreaded { get; set; }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = Finite(value, gravity, "gravity");
            if (world != null)
            {
                world.Gravity = gravity;
            }
        }
    }

    /// <summary>Solver and relaxation iterations per step.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world?.SolverIterations ?? solverIterations;
        set
        {
            solverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
            if (world != null)
            {
                world.SolverIterations = solverIterations;
            }
        }
    }

    private (int, int) solverIterations = (6, 4);

    /// <summary>Number of simulated bodies and standalone colliders (diagnostics).</summary>
    public int BodyCount => bodies.Count;

    public int StaticColliderCount => standalone.Count;

    internal World World => world ??= CreateWorld();

    internal bool HasWorld => world != null;

    // ----- layer matrix -----

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or >= 32 || layerB is < 0 or >= 32)
        {
            Log.Warning("IgnoreLayerCollision(" + layerA + ", " + layerB + "): layers are 0-31; nothing changed.");
            return;
        }

        if (ignore)
        {
            layerMasks[layerA] &= ~(1 << layerB);
            layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1 << layerB;
            layerMasks[layerB] |= 1 << layerA;
        }

        // Existing contacts between the layers must be dropped.
        for (int i = 0; i < bodies.Count; i++)
        {
            var l = bodies[i].Link!;
            if (l.Layer == layerA || l.Layer == layerB)
            {
                l.Body.ClearContactCache();
                MarkSuspect(l);
            }
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and < 32 && layerB is >= 0 and < 32 && (layerMasks[layerA] & (1 << layerB)) == 0;

    /// <summary>The layers that collide with the layer.</summary>
    public int GetLayerCollisionMask(int layer) => layer is >= 0 and < 32 ? layerMasks[layer] : 0;

    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1 << b)) != 0;

    // ----- the step -----

    public override void FixedStep(float dt)
    {
        if (world == null || dt <= 0 || !float.IsFinite(dt))
        {
            return;
        }

        ReserveContacts();

        if (jointsPending)
        {
            ConnectJoints();
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].PreStep(this);
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].PreStep(dt);
        }

        for (int i = 0; i < standalone.Count; i++)
        {
            SyncStandalone(standalone[i]);
        }

        world.Step(dt, Multithreaded);

        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].PostStep();
        }

        for (int i = 0; i < triggers.Count; i++)
        {
            SyncStandalone(triggers[i]);
        }

        RecountSuspects();
        EvaluatePairs();
        UpdateTriggers();
        Dispatch();
    }

    /// <summary>Blends the transforms of moving bodies between the last two steps.</summary>
    public override void AfterFixedSteps(float alpha)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Blend(alpha);
        }
    }

    public override void SceneUnloaded()
    {
        bodiesAhead = 0;
        collidersAhead = 0;
        if (bodies.Count == 0 && standalone.Count == 0 && world != null)
        {
            Loop.LayerChanged -= onLayerChanged;
            pairs.Clear();
            dirtyPairs.Clear();
            triggerPairs.Clear();
            events.Clear();
            suspects.Clear();
            spareLinks.Clear();
            foreach (var c in parked)
            {
                c.ParkedLink = null;
            }

            parked.Clear();
            world.Dispose();
            world = null;
        }
    }

    private World CreateWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = gravity,
            SolverIterations = solverIterations,
            BroadPhaseFilter = new LayerFilter(this),
        };
        Loop.LayerChanged += onLayerChanged;
        return w;
    }

    // ----- registration -----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Link != null)
        {
            return;
        }

        var t = rb.Transform;
        var link = NewLink(t.Position, t.Rotation);
        link.Rigidbody = rb;
        link.Layer = rb.SceneObject.Layer;
        rb.System = this;
        rb.Id = link.Id;
        rb.Link = link;
        bodies.Add(rb);

        // Take over the colliders below that now belong to this body.
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.Link != null && c.System == this && c.AttachedRigidbody != rb && FindBody(c) == rb)
            {
                RemoveCollider(c, park: true);
                AddCollider(c);
            }
        }

        scratchColliders.Clear();
        rb.Created(link);
        RefreshBodyMaterial(link);
        if (joints.Count > 0)
        {
            jointsPending = true;
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var link = rb.Link;
        if (link == null)
        {
            return;
        }

        var homeless = homelessScratch;
        homeless.Clear();
        homeless.AddRange(link.Colliders);
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].AttachedRigidbody == rb)
            {
                homeless.Add(triggers[i]);
            }
        }

        foreach (var c in homeless)
        {
            RemoveCollider(c, park: true);
        }

        EndPairs(link);
        ReleaseJoints(link);
        rb.Removed();
        RemoveLink(link);
        bodies.Remove(rb);

        foreach (var c in homeless)
        {
            if (c.IsActiveAndEnabled && c.IsRunning)
            {
                AddCollider(c);
            }
        }

        homeless.Clear();
    }

    private readonly List<Collider> homelessScratch = new();

    internal void AddCollider(Collider c)
    {
        if (c.Link != null)
        {
            return;
        }

        c.System = this;
        c.Id = nextId++;
        var rb = FindBody(c);
        c.AttachedRigidbody = rb;
        var t = c.Transform;
        var scale = t.LossyScale;
        c.Shapes.Clear();
        if (c.ParkedLink != null && Unpark(c, rb, scale))
        {
            return;
        }

        PrepareShapes(c, scale);

        if (rb != null && !c.IsTrigger && c.CanMove)
        {
            var link = rb.Link!;
            var rbT = rb.Transform;
            var inv = Quaternion.Conjugate(rbT.Rotation);
            Vector3 offset = Vector3.Transform(t.TransformPoint(c.Center) - rbT.Position, inv) - rb.CenterOfMass;
            Quaternion rel = Quaternion.Normalize(inv * t.Rotation);
            bool plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rel.W) > 1f - 1e-7f;
            for (int i = 0; i < c.Built.Count; i++)
            {
                RigidBodyShape shape = c.Built[i];
                if (!plain)
                {
                    var m = JMatrix.CreateFromQuaternion(rel);
                    if (i < c.Wrappers.Count)
                    {
                        c.Wrappers[i].Translation = offset;
                        c.Wrappers[i].Transformation = m;
                    }
                    else
                    {
                        c.Wrappers.Add(new TransformedShape(shape, offset, m));
                    }

                    shape = c.Wrappers[i];
                }

                link.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(shape);
            }

            link.Colliders.Add(c);
            c.Link = link;
            rb.ApplyMass();
            RefreshBodyMaterial(link);
            link.Body.SetActivationState(true);
            return;
        }

        if (rb != null && !c.IsTrigger && !c.CanMove)
        {
            Log.Warning("Mesh collider " + c.Name + " cannot move with the body of " + rb.Name + "; it stays static.");
            c.AttachedRigidbody = null;
        }

        var own = NewLink(t.TransformPoint(c.Center), t.Rotation);
        var body = own.Body;
        own.Collider = c;
        own.IsTrigger = c.IsTrigger;
        own.Layer = c.SceneObject.Layer;
        own.SyncedVersion = t.Version;
        own.SyncedScale = scale;
        body.MotionType = MotionType.Static;
        for (int i = 0; i < c.Built.Count; i++)
        {
            body.AddShape(c.Built[i], MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(c.Built[i]);
        }

        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        c.Link = own;
        c.ListIndex = standalone.Count;
        standalone.Add(c);
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }
    }

    /// <summary>Builds the collider's shapes the first time; later only brings their size up to date.</summary>
    private static void PrepareShapes(Collider c, Vector3 scale)
    {
        if (c.Built.Count > 0 && !c.ShapesStale)
        {
            // Sizes may have changed while the collider was out of the world.
            if (c.ResizeShapes(scale) || c.BuiltScale == scale)
            {
                c.BuiltScale = scale;
                return;
            }
        }

        c.Built.Clear();
        c.Wrappers.Clear();
        c.ShapesStale = false;
        c.BuiltScale = scale;
        c.BuildShapes(c.Built, scale);
    }

    internal void RemoveCollider(Collider c, bool park = false)
    {
        var link = c.Link;
        if (link == null)
        {
            return;
        }

        EndTriggerPairs(c);
        if (ReferenceEquals(link.Collider, c))
        {
            EndPairs(link);
            if (park && !c.ShapesStale)
            {
                Park(c, link);
            }
            else
            {
                RemoveLink(link);
            }

            // Swap-remove: a level unload takes thousands of these.
            int at = c.ListIndex;
            if ((uint)at < (uint)standalone.Count && ReferenceEquals(standalone[at], c))
            {
                var last = standalone[^1];
                standalone[at] = last;
                last.ListIndex = at;
                standalone.RemoveAt(standalone.Count - 1);
            }

            c.ListIndex = -1;
            if (c.IsTrigger || triggers.Contains(c))
            {
                triggers.Remove(c);
            }
        }
        else if (!link.Removed)
        {
            foreach (var s in c.Shapes)
            {
                link.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }

            link.Colliders.Remove(c);
            link.Rigidbody?.ApplyMass();
            link.Body.SetActivationState(true);
            MarkSuspect(link);
        }

        c.Shapes.Clear();
        c.Link = null;
        c.AttachedRigidbody = null;
    }

    private readonly List<Collider> parked = new();

    /// <summary>
    /// A collider switched off keeps its body and shapes out of play, so that switching it on
    /// again (hit boxes, pooled objects) costs no rebuilding and no allocation.
    /// </summary>
    private void Park(Collider c, BodyLink link)
    {
        link.Parked = true;
        var b = link.Body;
        foreach (var a in b.Contacts)
        {
            var other = ReferenceEquals(a.Body1, b) ? a.Body2 : a.Body1;
            if (other.MotionType == MotionType.Dynamic)
            {
                other.SetActivationState(true);
            }
        }

        b.ClearContactCache();
        c.ParkedLink = link;
        parked.Add(c);

        // Room for every parked collider to come back, so switching hit boxes on mid-fight grows no list.
        standalone.EnsureCapacity(standalone.Count + parked.Count);
        if (c.IsTrigger)
        {
            triggers.EnsureCapacity(triggers.Count + parked.Count);
        }
    }

    /// <summary>Brings a parked body back for its collider; false when it cannot serve (then it is dropped).</summary>
    private bool Unpark(Collider c, Rigidbody? rb, Vector3 scale)
    {
        var link = c.ParkedLink!;
        c.ParkedLink = null;
        parked.Remove(c);
        bool ownHome = rb == null || c.IsTrigger || !c.CanMove;
        if (!ownHome || c.ShapesStale || link.Removed || !(c.ResizeShapes(scale) || c.BuiltScale == scale))
        {
            RemoveLink(link);
            return false;
        }

        c.BuiltScale = scale;
        link.Parked = false;
        link.IsTrigger = c.IsTrigger;
        link.Layer = c.SceneObject.Layer;
        link.SyncedVersion = int.MinValue;
        link.SyncedScale = scale;
        link.Body.Friction = c.Friction;
        link.Body.Restitution = c.Bounciness;
        for (int i = 0; i < c.Built.Count; i++)
        {
            c.Shapes.Add(c.Built[i]);
        }

        c.Link = link;
        c.ListIndex = standalone.Count;
        standalone.Add(c);
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }

        SyncStandalone(c);
        return true;
    }

    /// <summary>Builds a switched-off collider's body and shapes and parks them until it is switched on.</summary>
    internal void Prepare(Collider c)
    {
        AddCollider(c);
        RemoveCollider(c, park: true);
    }

    private int bodiesAhead;
    private int collidersAhead;

    /// <summary>
    /// A body on a switched-off object that was never in the world: a spare body for it, and room
    /// in the lists, are made now while the scene loads, so its first switching on builds none.
    /// </summary>
    internal void PrepareAhead(Rigidbody rb)
    {
        if (rb.Link != null)
        {
            return;
        }

        ReserveSpareLink(rb.Transform);
        bodiesAhead++;
        bodies.EnsureCapacity(bodies.Count + bodiesAhead);
    }

    /// <summary>
    /// A collider on a switched-off object that was never in the world: its shapes are built now,
    /// and a spare body made when it will need one of its own (no body above it, or a trigger).
    /// </summary>
    internal void PrepareAhead(Collider c)
    {
        if (c.Link != null || c.ParkedLink != null)
        {
            return;
        }

        PrepareShapes(c, c.Transform.LossyScale);
        if (c.IsTrigger || !c.CanMove || !HasBodyAbove(c))
        {
            ReserveSpareLink(c.Transform);
            collidersAhead++;
            standalone.EnsureCapacity(standalone.Count + collidersAhead);
            if (c.IsTrigger)
            {
                triggers.EnsureCapacity(triggers.Count + collidersAhead);
            }
        }
    }

    private static bool HasBodyAbove(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody && !comps[i].IsDestroyed)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Makes one more spare body (with its contact handlers) for the pool, unless the pool is full.</summary>
    private void ReserveSpareLink(Transform at)
    {
        if (spareLinks.Count < MaxSpareLinks)
        {
            RemoveLink(CreateLink(at.Position, at.Rotation));
        }
    }

    /// <summary>
    /// Sizes the contact and trigger-pair pools and tables from the bodies and triggers in the
    /// world (a level's content arrives before its first step), so that a fight reuses pairs
    /// instead of making them. Grows again only when the world holds clearly more than before.
    /// </summary>
    private void ReserveContacts()
    {
        int b = bodies.Count;
        int t = triggers.Count + parked.Count;
        if (b <= reservedBodies && t <= reservedTriggers)
        {
            return;
        }

        reservedBodies = Math.Max(b, reservedBodies) + 16 + (b / 4);
        reservedTriggers = Math.Max(t, reservedTriggers) + 16 + (t / 4);
        int contactPairs = reservedBodies * 4;
        int triggerPairCount = (reservedTriggers * 2) + reservedBodies;
        pairs.EnsureCapacity(contactPairs);
        dirtyPairs.Capacity = Math.Max(dirtyPairs.Capacity, contactPairs);
        triggerPairs.EnsureCapacity(triggerPairCount);
        events.Capacity = Math.Max(events.Capacity, contactPairs + triggerPairCount);
        scratchKeys.Capacity = Math.Max(scratchKeys.Capacity, triggerPairCount);
        pairPool.EnsureCapacity(contactPairs);
        triggerPool.EnsureCapacity(triggerPairCount);
        while (pairPool.Count + pairs.Count < contactPairs)
        {
            pairPool.Push(new ContactPair());
        }

        while (triggerPool.Count + triggerPairs.Count < triggerPairCount)
        {
            triggerPool.Push(new TriggerPair());
        }
    }

    /// <summary>The collider is destroyed: its parked body goes for good.</summary>
    internal void DiscardParked(Collider c)
    {
        if (c.ParkedLink != null)
        {
            RemoveLink(c.ParkedLink);
            c.ParkedLink = null;
            parked.Remove(c);
        }
    }

    /// <summary>A size, radius, height or centre changed: update the shape in place.</summary>
    internal void ResizeCollider(Collider c)
    {
        var link = c.Link;
        if (link == null)
        {
            return;
        }

        if (ReferenceEquals(link.Collider, c))
        {
            if (!c.ResizeShapes(c.Transform.LossyScale))
            {
                RebuildCollider(c);
                return;
            }

            link.SyncedVersion = int.MinValue; // the centre may have moved
            SyncStandalone(c);
            return;
        }

        // Part of a body: resize the shape and move its offset.
        if (!c.ResizeShapes(c.Transform.LossyScale))
        {
            RebuildCollider(c);
            return;
        }

        var rb = link.Rigidbody!;
        var rbT = rb.Transform;
        var inv = Quaternion.Conjugate(rbT.Rotation);
        Vector3 offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - rbT.Position, inv) - rb.CenterOfMass;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            if (c.Shapes[i] is TransformedShape ts)
            {
                ts.Translation = offset;
            }
            else if (offset.LengthSquared() > 1e-12f)
            {
                RebuildCollider(c);
                return;
            }
        }

        rb.ApplyMass();

        // Cached contact points of the old shape would keep holding the body.
        link.Body.ClearContactCache();
        link.Body.SetActivationState(true);
        MarkSuspect(link);
    }

    internal void RebuildCollider(Collider c)
    {
        c.ShapesStale = true;
        if (c.Link != null)
        {
            RemoveCollider(c);
            AddCollider(c);
        }
    }

    internal void RefreshMaterial(Collider c)
    {
        var link = c.Link;
        if (link == null)
        {
            return;
        }

        if (ReferenceEquals(link.Collider, c))
        {
            link.Body.Friction = c.Friction;
            link.Body.Restitution = c.Bounciness;
        }
        else
        {
            RefreshBodyMaterial(link);
        }
    }

    private static void RefreshBodyMaterial(BodyLink link)
    {
        if (link.Colliders.Count == 0 || link.Rigidbody == null)
        {
            return;
        }

        Collider first = link.Colliders[0];
        for (int i = 0; i < link.Colliders.Count; i++)
        {
            if (link.Colliders[i].SceneObject == link.Rigidbody.SceneObject)
            {
                first = link.Colliders[i];
                break;
            }
        }

        link.Body.Friction = first.Friction;
        link.Body.Restitution = first.Bounciness;
    }

    internal void AddWheel(WheelCollider w)
    {
        if (!wheels.Contains(w))
        {
            wheels.Add(w);
        }
    }

    internal void RemoveWheel(WheelCollider w) => wheels.Remove(w);

    internal void AddJoint(CharacterJoint j)
    {
        if (!joints.Contains(j))
        {
            joints.Add(j);
        }

        // Connected at the next step, so fields set right after adding the component count.
        jointsPending = true;
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        j.Disconnect(this);
        joints.Remove(j);
    }

    private void ConnectJoints()
    {
        bool waiting = false;
        for (int i = 0; i < joints.Count; i++)
        {
            waiting |= !joints[i].TryConnect(this);
        }

        jointsPending = waiting;
    }

    /// <summary>A body leaves: joints holding it let go and wait for it to come back.</summary>
    private void ReleaseJoints(BodyLink link)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            if (joints[i].Uses(link))
            {
                joints[i].Disconnect(this);
                jointsPending = true;
            }
        }
    }

    /// <summary>The nearest body up the hierarchy that is in the world.</summary>
    internal static Rigidbody? FindBody(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.Link != null)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>The settings of a body as the world makes it, for bodies taken again from the pool.</summary>
    private readonly struct FreshBody
    {
        public FreshBody(RigidBody b)
        {
            Taken = true;
            Friction = b.Friction;
            Restitution = b.Restitution;
            Damping = b.Damping;
            DeactivationTime = b.DeactivationTime;
            DeactivationThreshold = b.DeactivationThreshold;
            Gyroscopic = b.EnableGyroscopicForces;
        }

        public bool Taken { get; }

        public float Friction { get; }

        public float Restitution { get; }

        public (float Linear, float Angular) Damping { get; }

        public TimeSpan DeactivationTime { get; }

        public (float Angular, float Linear) DeactivationThreshold { get; }

        public bool Gyroscopic { get; }
    }

    private FreshBody fresh;

    private const int MaxSpareLinks = 512;
    private readonly Stack<BodyLink> spareLinks = new(MaxSpareLinks);

    /// <summary>A body at the pose: a spare one from the pool when there is one (pooled objects come and go often).</summary>
    private BodyLink NewLink(Vector3 position, Quaternion rotation)
    {
        BodyLink link;
        if (spareLinks.Count > 0)
        {
            link = spareLinks.Pop();
            link.Id = nextId++;
            link.Removed = false;
            var b = link.Body;

            // Everything the last owner may have changed goes back to what a new body has.
            b.MotionType = MotionType.Dynamic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.Force = JVector.Zero;
            b.Torque = JVector.Zero;
            b.AllowedMotion = MotionAxes.All;
            b.AffectedByGravity = true;
            b.EnableCcd = false;
            b.EnableGyroscopicForces = fresh.Gyroscopic;
            b.Friction = fresh.Friction;
            b.Restitution = fresh.Restitution;
            b.Damping = fresh.Damping;
            b.DeactivationTime = fresh.DeactivationTime;
            b.DeactivationThreshold = fresh.DeactivationThreshold;
            b.SetMassInertia(JSymmetricMatrix.Identity, 1f);
            b.Position = position;
            b.Orientation = rotation;
            b.SetActivationState(true);
            return link;
        }

        return CreateLink(position, rotation);
    }

    /// <summary>
    /// A new body with its contact handlers. Kept apart from <see cref="NewLink"/>: the handlers
    /// capture the link, and a method with such lambdas allocates their closure on entry, even on
    /// the path that reuses a spare link.
    /// </summary>
    private BodyLink CreateLink(Vector3 position, Quaternion rotation)
    {
        var body = World.CreateRigidBody();
        if (!fresh.Taken)
        {
            fresh = new FreshBody(body);
        }

        body.Position = position;
        body.Orientation = rotation;
        var link = new BodyLink(nextId++, body);
        body.Tag = link;
        link.OnBegin = a => OnBegin(link, a);
        link.OnEnd = a => OnEnd(link, a);
        body.BeginCollide += link.OnBegin;
        body.EndCollide += link.OnEnd;
        return link;
    }

    private void RemoveLink(BodyLink link)
    {
        if (link.Removed)
        {
            return;
        }

        link.Removed = true;
        if (world == null || world.IsDisposed)
        {
            return;
        }

        // Wake what rested on it so nothing hangs in the air.
        foreach (var a in link.Body.Contacts)
        {
            var other = ReferenceEquals(a.Body1, link.Body) ? a.Body2 : a.Body1;
            if (other.MotionType == MotionType.Dynamic)
            {
                other.SetActivationState(true);
            }
        }

        if (spareLinks.Count >= MaxSpareLinks)
        {
            link.Body.BeginCollide -= link.OnBegin;
            link.Body.EndCollide -= link.OnEnd;
            world.Remove(link.Body);
            return;
        }

        // Keep the body without shapes (nothing can touch or find it) for the next one.
        var b = link.Body;
        // One at a time: clearing them in one call copies the shape list.
        for (int i = b.Shapes.Count - 1; i >= 0; i--)
        {
            b.RemoveShape(b.Shapes[i], MassInertiaUpdateMode.Preserve);
        }

        // Waits as a kinematic body at rest, which falls asleep on its own. Not static: a body made
        // static is only put to sleep over the next two steps, and one taken again in between
        // still reads as awake, so waking it does nothing and the pending sleep then costs it its
        // first step (a kinematic hit box stayed where it was switched on instead of following its hand).
        b.MotionType = MotionType.Kinematic;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        link.Clear();
        spareLinks.Push(link);
    }

    private void SyncStandalone(Collider c)
    {
        var link = c.Link;
        if (link == null)
        {
            return;
        }

        var t = c.Transform;
        int v = t.Version;
        if (v == link.SyncedVersion)
        {
            return;
        }

        link.SyncedVersion = v;
        var scale = t.LossyScale;
        if (scale != link.SyncedScale)
        {
            link.SyncedScale = scale;
            if (!c.ResizeShapes(scale))
            {
                RebuildCollider(c);
                return;
            }
        }

        var body = link.Body;
        JVector p = t.TransformPoint(c.Center);
        JQuaternion r = t.Rotation;
        if (p != body.Position || r != body.Orientation)
        {
            body.Position = p;
            body.Orientation = r;
            if (!link.IsTrigger)
            {
                foreach (var a in body.Contacts)
                {
                    var other = ReferenceEquals(a.Body1, body) ? a.Body2 : a.Body1;
                    if (other.MotionType == MotionType.Dynamic)
                    {
                        other.SetActivationState(true);
                    }
                }
            }
        }
    }

    private void OnLayerChanged(SceneObject obj)
    {
        if (!ReferenceEquals(Loop, Loop) || world == null)
        {
            return;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var l = bodies[i].Link!;
            if (ReferenceEquals(l.Owner, obj))
            {
                l.Layer = obj.Layer;
                l.Body.ClearContactCache();
                l.Body.SetActivationState(true);
                MarkSuspect(l);
            }
        }

        for (int i = 0; i < standalone.Count; i++)
        {
            var l = standalone[i].Link!;
            if (ReferenceEquals(l.Owner, obj))
            {
                l.Layer = obj.Layer;
                l.Body.ClearContactCache();
                MarkSuspect(l);
                foreach (var a in l.Body.Contacts)
                {
                    var other = ReferenceEquals(a.Body1, l.Body) ? a.Body2 : a.Body1;
                    other.ClearContactCache();
                    if (other.MotionType == MotionType.Dynamic)
                    {
                        other.SetActivationState(true);
                    }
                }
            }
        }
    }

    // ----- validation helpers -----

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // The message is only built when the value is bad: these checks sit on per-frame paths.
    internal static bool IsFinite(Vector3 v, string what, Component? owner = null)
    {
        if (IsFinite(v))
        {
            return true;
        }

        WarnBadValue("Ignoring a non-finite " + Describe(what, owner) + " " + v + ".");
        return false;
    }

    internal static Vector3 Finite(Vector3 v, Vector3 fallback, string what, Component? owner = null)
    {
        if (IsFinite(v))
        {
            return v;
        }

        WarnBadValue("Ignoring a non-finite " + Describe(what, owner) + " " + v + "; keeping " + fallback + ".");
        return fallback;
    }

    internal static float PositiveOr(float v, float fallback, string what, Component? owner = null)
    {
        if (float.IsFinite(v) && v > 0)
        {
            return v;
        }

        WarnBadValue("The " + Describe(what, owner) + " must be a positive number, not " + v + "; keeping " + fallback + ".");
        return fallback;
    }

    // Process-wide on purpose: it only caps how often the same bad value is reported to the one log
    // file; thread-safe, and no behaviour depends on it.
    private static int badValueWarnings;

    /// <summary>Bad values often come every frame from the same code: report the first ones only.</summary>
    private static void WarnBadValue(string text)
    {
        int n = Interlocked.Increment(ref badValueWarnings);
        if (n <= 50)
        {
            Log.Warning(text);
        }
        else if (n == 51)
        {
            Log.Warning("More invalid physics values follow; they are replaced without further reports.");
        }
    }

    private static string Describe(string what, Component? owner) => owner?.SceneObject == null ? what : what + " of " + owner.SceneObject.Name;

    internal static Quaternion Unit(Quaternion q)
    {
        float len = q.LengthSquared();
        if (!float.IsFinite(len) || len < 1e-12f)
        {
            WarnBadValue("Ignoring an invalid rotation " + q + "; using no rotation.");
            return Quaternion.Identity;
        }

        return Quaternion.Normalize(q);
    }

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem system;

        public LayerFilter(PhysicsSystem system) => this.system = system;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Runs for every touching pair of boxes every step: every proxy in this world is a
            // shape of a body tagged with its link, so skip the type checks.
            var la = Unsafe.As<BodyLink>(Unsafe.As<RigidBodyShape>(proxyA).RigidBody.Tag)!;
            var lb = Unsafe.As<BodyLink>(Unsafe.As<RigidBodyShape>(proxyB).RigidBody.Tag)!;
            if ((la.Special | lb.Special) != 0)
            {
                if (la.IsTrigger || lb.IsTrigger || la.Parked || lb.Parked)
                {
                    return false;
                }

                if (la.NoCollide != null && la.NoCollide.Contains(lb))
                {
                    return false;
                }
            }

            return (system.layerMasks[la.Layer] & (1 << lb.Layer)) != 0;
        }
    }
}
