using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>How the physics step uses threads.</summary>
public enum PhysicsThreading
{
    /// <summary>One thread: cheapest for the usual few hundred bodies.</summary>
    Single,

    /// <summary>Jitter's worker pool for every step.</summary>
    Multi,

    /// <summary>The worker pool once enough bodies are awake (<see cref="PhysicsWorld.MultithreadThreshold"/>).</summary>
    Auto,
}

/// <summary>
/// The physics module: owns the Jitter world, keeps it in step with the scene's bodies and colliders,
/// steps it after the components' fixed updates and then delivers trigger enter/exit events.
/// Each fixed step: pending colliders placed, kinematic bodies and static colliders follow their transforms,
/// queued forces applied, Jitter stepped, dynamic poses written back, triggers tested, events delivered.
/// </summary>
public sealed partial class PhysicsWorld : IEngineModule
{
    // A kinematic body that would move further than this in one step jumps instead of sweeping through the scene.
    private const float TELEPORT_DISTANCE = 5f;
    private const int MAX_POSE_PASSES = 8;

    private readonly World m_world;
    private readonly List<RigidBody> m_bodies = new(256);
    private readonly List<RigidBody> m_kinematic = new(256); // in the world and kinematic (parked or not)
    private readonly List<RigidBody> m_queue = new(64);      // dynamic bodies with something to take at the next step
    private readonly List<Collider> m_statics = new(64);
    private readonly List<Collider> m_pending = new(16);
    private readonly List<Arbiter> m_arbiterScratch = new(16);
    private readonly List<RigidBody> m_parked = new(256);
    private readonly int[] m_dynamicCounts = new int[Layers.COUNT];
    private uint m_dynamicLayers; // bit L: some dynamic body is on layer L
    private uint m_parkedLayers;  // bit L: some parked body is on layer L (as of the last step)
    private readonly Engine m_engine;
    private readonly LayerMatrix m_layers;
    private readonly Action<SceneObject> m_onLayerChanged;
    private readonly Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> m_treeFilter;
    private int m_nextColliderId;
    private int m_colliderCount;
    private int m_matrixVersion;
    private bool m_shutDown;

    [NotFrameCode("once per engine, on first use")]
    private PhysicsWorld(Engine engine)
    {
        m_world = TakePrepared() ?? new World();
        WarmUp();
        m_engine = engine;
        m_layers = engine.CollisionLayers;
        m_world.Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f);
        var filter = new LayerFilter(m_layers);
        m_world.BroadPhaseFilter = filter;
        m_treeFilter = filter.TreeFilter;
        m_world.DynamicTree.Filter = m_treeFilter;
        m_matrixVersion = m_layers.Version;
        m_onLayerChanged = OnLayerChanged;
        engine.LayerChanged += m_onLayerChanged;
    }

    private static int s_warmedUp;
    private static readonly object s_preparedLock = new();
    private static Task<World>? s_prepared;

    /// <summary>
    /// For a program that knows it will use physics: makes a Jitter world on a worker thread now (its first one
    /// costs a few milliseconds of set-up), then runs the warm-up there. The next physics module takes that world
    /// instead of making its own on the way to the first frame.
    /// </summary>
    public static void PrepareAhead()
    {
        lock (s_preparedLock)
        {
            if (s_prepared is not null) return;
            var made = new TaskCompletionSource<World>(TaskCreationOptions.RunContinuationsAsynchronously);
            s_prepared = made.Task;
            bool warm = Interlocked.Exchange(ref s_warmedUp, 1) == 0;
            var thread = new Thread(() =>
            {
                try
                {
                    made.SetResult(new World());
                }
                catch (Exception e)
                {
                    made.SetException(e);
                }
                if (warm) StepThrowawayPile();
            }) { IsBackground = true, Name = "physics warm-up", Priority = ThreadPriority.BelowNormal };
            thread.Start();
        }
    }

    private static World? TakePrepared()
    {
        Task<World>? prepared;
        lock (s_preparedLock)
        {
            prepared = s_prepared;
            s_prepared = null;
        }
        if (prepared is null) return null;
        try
        {
            return prepared.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null; // made in place, as without preparing
        }
    }

    /// <summary>
    /// Steps a throwaway world with a few boxes tumbling on each other, once per process: the contact and solver
    /// code is compiled at start-up instead of in the middle of play (a game may have no contacts until its finish).
    /// It runs on a worker thread, off the way to the first frame: its world shares nothing with ours, and the
    /// first contacts of a game come seconds later.
    /// </summary>
    private static void WarmUp()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) != 0) return;
        var thread = new Thread(StepThrowawayPile) { IsBackground = true, Name = "physics warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void StepThrowawayPile()
    {
        using var world = new World();
        var ground = world.CreateRigidBody();
        ground.AddShape(new Jitter2.Collision.Shapes.BoxShape(10f, 1f, 10f));
        ground.MotionType = MotionType.Static;
        // A loose pile, so that many contacts start in one step as they do when a finish throws its pieces.
        for (int i = 0; i < 48; i++)
        {
            var box = world.CreateRigidBody();
            box.AddShape(new Jitter2.Collision.Shapes.BoxShape(0.5f));
            box.Position = new Jitter2.LinearMath.JVector(0.37f * (i % 4), 1f + 0.45f * (i / 4), 0.29f * (i % 3));
            box.Orientation = Jitter2.LinearMath.JQuaternion.CreateRotationY(0.3f * i);
        }
        for (int i = 0; i < 60; i++) world.Step(0.02f, false);
    }

    /// <summary>The physics module of an engine, created and registered on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var world = engine.GetModule<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld(engine);
            engine.AddModule(world);
        }
        return world;
    }

    public Vector3 Gravity
    {
        get => JitterMath.ToN(m_world.Gravity);
        set => m_world.Gravity = JitterMath.ToJ(value);
    }

    public PhysicsThreading Threading { get; set; } = PhysicsThreading.Auto;

    /// <summary>Awake bodies from which <see cref="PhysicsThreading.Auto"/> steps on several threads.</summary>
    public int MultithreadThreshold { get; set; } = 600;

    /// <summary>Bodies in the simulation: rigid bodies plus one static body per collider without a rigid body.</summary>
    public int BodyCount => m_world.RigidBodies.Count - 1 - m_spareBodies.Count; // less Jitter's own null body and the spares

    /// <summary>Bodies awake now (the ones that cost time in a step).</summary>
    public int ActiveBodyCount => m_world.RigidBodies.ActiveCount;

    public int RigidBodyCount => m_bodies.Count;

    /// <summary>Kinematic bodies left out of the simulation because no dynamic body could touch them.</summary>
    public int ParkedBodyCount => m_parked.Count;

    public int ColliderCount => m_colliderCount;
    public int TriggerCount => m_triggers.Count;

    /// <summary>Wall milliseconds of the last fixed step (sync, Jitter, triggers; not the callbacks).</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Wall milliseconds of Jitter's own step inside the last fixed step (the rest is this layer's share).</summary>
    public double LastJitterMilliseconds { get; private set; }

    /// <summary>Wall milliseconds of the last pass after the frame's updates (bodies whose transforms were moved).</summary>
    public double LastAfterUpdateMilliseconds { get; private set; }

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Whether the last step ran on several threads.</summary>
    public bool LastStepMultithreaded { get; private set; }

    void IEngineModule.OnFixedStep(float dt) => Step(dt);

    void IEngineModule.OnAfterUpdate(float dt, float unscaledDt)
    {
        // Bodies whose transforms frame updates moved on purpose are where they were put from now on.
#pragma warning disable RS0030 // measuring: the pass's cost, for --stats
        long start = Stopwatch.GetTimestamp();
        if (!m_shutDown && m_queue.Count > 0) TakeQueuedBodies(forces: false);
        LastAfterUpdateMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
#pragma warning restore RS0030
    }

    void IEngineModule.OnShutdown()
    {
        if (m_shutDown) return;
        m_shutDown = true;
        m_engine.LayerChanged -= m_onLayerChanged;
        m_world.Dispose();
    }

    internal void Step(float dt)
    {
        if (m_shutDown) return;
#pragma warning disable RS0030 // measuring: the step's cost, for --stats
        long start = Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        StepCount++;
        if (m_matrixVersion != m_layers.Version)
        {
            m_matrixVersion = m_layers.Version;
            m_parkEpoch++;
            // Setting the filter again makes the tree rebuild its pairs under the new matrix.
            m_world.DynamicTree.Filter = m_treeFilter;
            ClearAllContacts();
        }
        ResolvePending();
        SyncBodiesBeforeStep(dt);
        SyncStaticsBeforeStep();

        bool multi = Threading == PhysicsThreading.Multi ||
                     (Threading == PhysicsThreading.Auto && m_world.RigidBodies.ActiveCount >= MultithreadThreshold);
        LastStepMultithreaded = multi;
#pragma warning disable RS0030 // measuring
        long jitterStart = Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        try
        {
            m_world.Step(dt, multi);
        }
        catch (Exception e)
        {
            GameLog.Exception("the physics step", e);
        }
#pragma warning disable RS0030 // measuring
        LastJitterMilliseconds = Stopwatch.GetElapsedTime(jitterStart).TotalMilliseconds;
#pragma warning restore RS0030

        WriteDynamicPoses();
        FindTriggerPairs();
#pragma warning disable RS0030 // measuring
        LastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
#pragma warning restore RS0030
        DeliverTriggerEvents();
    }

    // ---- Registration --------------------------------------------------------------------------

    internal void AddBody(RigidBody rb)
    {
        if (m_shutDown || rb.m_body is not null) return;
        rb.m_world = this;
        var t = rb.Transform;
        var b = NewBody();
        b.Tag = rb;
        b.MotionType = rb.MotionType;
        b.Position = JitterMath.ToJ(t.Position);
        b.Orientation = JitterMath.ToJ(t.Rotation);
        b.AffectedByGravity = rb.UseGravity;
        b.EnableCcd = rb.ContinuousCollision;
        rb.m_body = b;
        rb.m_kinematicVelocity = Vector3.Zero;
        rb.m_kinematicAngular = Vector3.Zero;
        rb.ApplyDamping();

        // Colliders of this object that are already running come over from their static bodies.
        var comps = rb.SceneObject.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.m_world != this) continue;
            if (c.m_state == ColliderState.Static) DropStatic(c);
            else if (c.m_state == ColliderState.Pending) RemoveFromList(m_pending, c);
            else continue;
            AttachToBody(c, rb);
        }
        ApplyMass(rb);
        b.SetActivationState(true); // a spare body sleeps
        rb.m_listIndex = m_bodies.Count;
        m_bodies.Add(rb);
        if (rb.IsKinematic) ListKinematic(rb);
        else t.LockWorld(rb);
        RecordWrittenPose(rb);
        CountDynamic(rb);
        if (rb.HasPendingForces) QueueBody(rb, RigidBody.QUEUED_FORCES);
    }

    internal void RemoveBody(RigidBody rb)
    {
        var b = rb.m_body;
        if (b is null) return;
        for (int i = 0; i < rb.m_colliders.Count; i++)
        {
            var c = rb.m_colliders[i];
            RetireShape(c.m_shape);
            c.m_shape = null;
            c.m_attachedBody = null;
            // Still running: it becomes static at the next step unless its own disable comes first.
            c.m_state = ColliderState.Pending;
            AddToList(m_pending, c);
        }
        rb.m_colliders.Clear();
        if (rb.IsParked) Unlist(rb);
        UnlistKinematic(rb);
        rb.Transform.LockWorld(null);
        rb.m_body = null;
        CountDynamic(rb);
        rb.ClearPendingForces();
        RetireBody(b);
        int index = rb.m_listIndex;
        int last = m_bodies.Count - 1;
        if (index >= 0 && index <= last && ReferenceEquals(m_bodies[index], rb))
        {
            m_bodies[index] = m_bodies[last];
            m_bodies[index].m_listIndex = index;
            m_bodies.RemoveAt(last);
        }
        rb.m_listIndex = -1;
    }

    internal void AddCollider(Collider c)
    {
        if (m_shutDown || c.m_state != ColliderState.None) return;
        c.m_world = this;
        if (c.m_id == 0) c.m_id = ++m_nextColliderId;
        m_colliderCount++;
        var rb = c.SceneObject.GetComponent<RigidBody>();
        if (rb is not null && rb.m_body is not null && rb.m_world == this)
        {
            AttachToBody(c, rb);
            ApplyMass(rb);
        }
        else if (rb is not null && rb.Enabled && !rb.IsDestroyed)
        {
            // The body is being enabled in this same activation; it picks the collider up.
            c.m_state = ColliderState.Pending;
            AddToList(m_pending, c);
        }
        else
        {
            MakeStatic(c);
        }
        if (c.IsTrigger) AddTrigger(c);
    }

    internal void RemoveCollider(Collider c)
    {
        switch (c.m_state)
        {
            case ColliderState.None:
                return;
            case ColliderState.Attached:
                var rb = c.m_attachedBody!;
                rb.m_colliders.Remove(c);
                m_parkEpoch++;
                RetireShape(c.m_shape);
                if (!m_shutDown && rb.m_body is not null) ApplyMass(rb);
                break;
            case ColliderState.Static:
                DropStatic(c);
                break;
            case ColliderState.Pending:
                RemoveFromList(m_pending, c);
                break;
        }
        RemoveTrigger(c);
        c.m_state = ColliderState.None;
        c.m_shape = null;
        c.m_attachedBody = null;
        m_colliderCount--;
    }

    private void AttachToBody(Collider c, RigidBody rb)
    {
        var shape = NewShape(c);
        c.BuildShape(shape, c.Transform.LossyScale);
        rb.m_body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.m_shape = shape;
        c.m_attachedBody = rb;
        c.m_state = ColliderState.Attached;
        rb.m_colliders.Add(c);
        m_parkEpoch++;
    }

    private void MakeStatic(Collider c)
    {
        var t = c.Transform;
        var b = NewBody();
        b.MotionType = MotionType.Static;
        b.Tag = c;
        var shape = NewShape(c);
        c.BuildShape(shape, t.LossyScale);
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        b.Position = JitterMath.ToJ(t.Position);
        b.Orientation = JitterMath.ToJ(t.Rotation);
        c.m_shape = shape;
        c.m_staticBody = b;
        c.m_poseVersion = t.Version;
        c.m_state = ColliderState.Static;
        AddToList(m_statics, c);
    }

    private void DropStatic(Collider c)
    {
        RemoveFromList(m_statics, c);
        RetireShape(c.m_shape);
        if (c.m_staticBody is not null) RetireBody(c.m_staticBody);
        c.m_staticBody = null;
        c.m_shape = null;
        c.m_state = ColliderState.None;
    }

    /// <summary>Colliders left without a body: attach them to a body that has appeared, or make them static.</summary>
    private void ResolvePending()
    {
        for (int i = m_pending.Count - 1; i >= 0; i--)
        {
            var c = m_pending[i];
            RemoveFromList(m_pending, c);
            c.m_state = ColliderState.None;
            var rb = c.SceneObject.GetComponent<RigidBody>();
            if (rb is not null && rb.m_body is not null && rb.m_world == this)
            {
                AttachToBody(c, rb);
                ApplyMass(rb);
            }
            else
            {
                MakeStatic(c);
            }
        }
    }

    private static void AddToList(List<Collider> list, Collider c)
    {
        c.m_listIndex = list.Count;
        list.Add(c);
    }

    private static void RemoveFromList(List<Collider> list, Collider c)
    {
        int index = c.m_listIndex;
        int last = list.Count - 1;
        if (index < 0 || index > last || !ReferenceEquals(list[index], c)) return;
        list[index] = list[last];
        list[index].m_listIndex = index;
        list.RemoveAt(last);
        c.m_listIndex = -1;
    }

    // ---- Body settings --------------------------------------------------------------------------

    internal void ApplyMass(RigidBody rb)
    {
        var b = rb.m_body;
        if (b is null || m_shutDown) return;
        try
        {
            b.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException e)
        {
            GameLog.Error($"Mass of {rb} could not be set ({e.Message}).");
        }
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var b = rb.m_body!;
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            var v = b.Velocity;
            var w = b.AngularVelocity;
            b.MotionType = MotionType.Kinematic;
            b.Velocity = v;
            b.AngularVelocity = w;
            rb.m_kinematicVelocity = JitterMath.ToN(v);
            rb.m_kinematicAngular = JitterMath.ToN(w);
            t.LockWorld(null);
            ListKinematic(rb);
            rb.m_writtenVersion = t.Version - 1; // follow the transform from the next step
        }
        else
        {
            if (rb.IsParked) Unlist(rb);
            UnlistKinematic(rb);
            t.LockWorld(rb);
            // Start from the pose the object shows now (a parent may have carried it since the step)
            // with the velocity it was following at.
            b.Position = JitterMath.ToJ(t.Position);
            b.Orientation = JitterMath.ToJ(t.Rotation);
            b.MotionType = MotionType.Dynamic;
            ApplyMass(rb);
            b.Velocity = JitterMath.ToJ(rb.m_kinematicVelocity);
            b.AngularVelocity = JitterMath.ToJ(rb.m_kinematicAngular);
            b.SetActivationState(true);
            RecordWrittenPose(rb);
        }
        CountDynamic(rb);
    }

    /// <summary>The transform was just set through the body: move the Jitter body there.</summary>
    internal void Teleport(RigidBody rb)
    {
        var b = rb.m_body!;
        var t = rb.Transform;
        if (rb.IsParked)
        {
            // Jitter never sees it while parked: only our copy of the pose jumps.
            rb.m_parkedPosition = t.Position;
            rb.m_parkedRotation = t.Rotation;
            rb.m_kinematicVelocity = Vector3.Zero;
            rb.m_kinematicAngular = Vector3.Zero;
            RecordWrittenPose(rb);
            return;
        }
        b.Position = JitterMath.ToJ(t.Position);
        b.Orientation = JitterMath.ToJ(t.Rotation);
        if (rb.IsKinematic)
        {
            b.Velocity = default;
            b.AngularVelocity = default;
            rb.m_kinematicVelocity = Vector3.Zero;
            rb.m_kinematicAngular = Vector3.Zero;
        }
        b.SetActivationState(true);
        RecordWrittenPose(rb);
    }

    private static void RecordWrittenPose(RigidBody rb)
    {
        // Version reads the world pose first, so a pending recompute is counted before it is recorded.
        rb.m_writtenVersion = rb.Transform.Version;
    }

    private void ListKinematic(RigidBody rb)
    {
        if (rb.m_kinematicIndex >= 0) return;
        rb.m_kinematicIndex = m_kinematic.Count;
        m_kinematic.Add(rb);
    }

    private void UnlistKinematic(RigidBody rb)
    {
        int index = rb.m_kinematicIndex;
        if (index < 0) return;
        int last = m_kinematic.Count - 1;
        m_kinematic[index] = m_kinematic[last];
        m_kinematic[index].m_kinematicIndex = index;
        m_kinematic.RemoveAt(last);
        rb.m_kinematicIndex = -1;
    }

    // ---- Layers and contacts --------------------------------------------------------------------

    private void OnLayerChanged(SceneObject obj)
    {
        if (m_shutDown) return;
        m_parkEpoch++;
        var comps = obj.m_components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody rb && rb.m_world == this) CountDynamic(rb);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.m_world != this || c.m_shape is null) continue;
            c.m_shape.Layer = obj.Layer;
            RescanPairs(c.m_shape);
            ClearContacts(BodyOf(c));
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.m_state == ColliderState.None || m_shutDown) return;
        m_parkEpoch++;
        if (c.m_shape is not null)
        {
            c.m_shape.IsTrigger = c.IsTrigger;
            RescanPairs(c.m_shape);
            ClearContacts(BodyOf(c));
        }
        if (c.IsTrigger) AddTrigger(c);
        else RemoveTrigger(c);
    }

    private static JBody? BodyOf(Collider c) => c.m_state switch
    {
        ColliderState.Attached => c.m_attachedBody!.m_body,
        ColliderState.Static => c.m_staticBody,
        _ => null,
    };

    /// <summary>The tree filters pairs when a shape is inserted: after a layer or trigger change, insert it again.</summary>
    private void RescanPairs(ColliderShape shape)
    {
        if (shape.RigidBody is not null) m_world.DynamicTree.Update(shape);
    }

    /// <summary>Removes a body's contacts so a pair its new layer or trigger flag forbids lets go at once.</summary>
    private void ClearContacts(JBody? b)
    {
        if (b is null) return;
        m_arbiterScratch.Clear();
        foreach (var a in b.Contacts) m_arbiterScratch.Add(a);
        for (int i = 0; i < m_arbiterScratch.Count; i++) m_world.Remove(m_arbiterScratch[i]);
        m_arbiterScratch.Clear();
        if (b.MotionType != MotionType.Static && b.Tag is not RigidBody { IsParked: true }) b.SetActivationState(true);
    }

    private void ClearAllContacts()
    {
        for (int i = 0; i < m_bodies.Count; i++) ClearContacts(m_bodies[i].m_body);
    }
}
