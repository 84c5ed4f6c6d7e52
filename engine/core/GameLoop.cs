namespace Vorn.Engine;

/// <summary>
/// The frame loop. Each frame: read input → early systems (UI) → background scene loading →
/// start calls → per-frame calls → after-update systems (animation) → physics steps (per-step
/// calls, then the physics system, then sequences waiting for the step) → delayed calls and timed
/// sequences → late per-frame calls → destruction and scene switches → draw.
/// </summary>
public sealed class GameLoop
{
    // The loop running on this thread: set for the span of a frame, a scene switch or an Enter()
    // scope and restored afterwards. It is what the static views (Time, Physics, InputKit,
    // SceneManager, ...) read; each thread has its own, so loops on several threads (parallel
    // tests) never see one another. Nothing here ever makes a loop.
    [ThreadStatic]
    private static GameLoop? running;

    private readonly ComponentList updates = new();
    private readonly ComponentList fixedUpdates = new();
    private readonly ComponentList lateUpdates = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly Stack<BuildContext> builds = new();
    private readonly List<IInputFeeder> feeders = new();
    private readonly Dictionary<Type, object> singles = new();
    private double accumulator;
    private string? pendingLoad;
    private SceneLoadHandle? asyncLoad;
    private int appliedTargetFps = int.MinValue;

    // Components awake (and not destroyed) with each per-frame call: the lists keep room for all of
    // them to run at once, so pooled copies coming back into play grow no list mid-game.
    private int awakeUpdates;
    private int awakeFixedUpdates;
    private int awakeLateUpdates;
    private bool appliedVsync;

    private IHost? host;

    public GameLoop(IHost host, SceneRegistry? registry = null)
        : this(registry)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        host.AttachedTo(this);
    }

    /// <summary>
    /// A loop whose host comes later (<see cref="AttachHost"/>): the application reads its data
    /// folder and settings through the loop before it opens the window they configure.
    /// </summary>
    public GameLoop(SceneRegistry? registry = null)
    {
        Registry = registry ?? new SceneRegistry();
        Time = new TimeState();
        Scheduler = new Scheduler(this);
        Input = new InputState();
        Scenes = new SceneSet(this);
        DataFolder = new DataFolderState();
        Settings = new SettingsStoreState(DataFolder);
    }

    /// <summary>
    /// The loop running on the calling thread: the one in a frame, a scene switch or an
    /// <see cref="Enter"/> scope. Throws when none runs (there is no fallback loop).
    /// </summary>
    public static GameLoop Running => running ?? throw new InvalidOperationException(
        "No game loop is running on this thread: this is only valid inside a frame, a scene build or a loop.Enter() scope.");

    /// <summary>The loop running on the calling thread, or null outside every loop.</summary>
    public static GameLoop? RunningOrNull => running;

    /// <summary>
    /// Makes this loop the one running on the calling thread until the scope is disposed (start-up,
    /// tests that make objects between frames); scopes nest and each restores the one before it.
    /// </summary>
    public Scope Enter()
    {
        var previous = running;
        running = this;
        return new Scope(this, previous);
    }

    /// <summary>A span in which a loop is the one running on its thread.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly GameLoop? loop;
        private readonly GameLoop? previous;

        internal Scope(GameLoop loop, GameLoop? previous)
        {
            this.loop = loop;
            this.previous = previous;
        }

        public void Dispose()
        {
            if (loop != null && ReferenceEquals(running, loop))
            {
                running = previous;
            }
        }
    }

    public IHost Host => host ?? throw new InvalidOperationException("The loop has no host yet: attach one before running frames.");

    public bool HasHost => host != null;

    /// <summary>Gives a loop made without a host its host, once, before its first frame.</summary>
    public void AttachHost(IHost newHost)
    {
        ArgumentNullException.ThrowIfNull(newHost);
        if (host != null)
        {
            throw new InvalidOperationException("The loop already has a host.");
        }

        host = newHost;
        newHost.AttachedTo(this);
    }

    public SceneRegistry Registry { get; }

    public TimeState Time { get; }

    public Scheduler Scheduler { get; }

    public SceneSet Scenes { get; }

    public InputState Input { get; }

    /// <summary>The device as this loop sees it (platform, quitting, opened addresses).</summary>
    public DeviceState Device { get; } = new();

    /// <summary>Where this loop keeps its files.</summary>
    public DataFolderState DataFolder { get; }

    /// <summary>The key-value settings store in the data folder.</summary>
    public SettingsStoreState Settings { get; }

    /// <summary>The gameplay and cosmetic random streams.</summary>
    public RandomStreams Random { get; } = new();

    /// <summary>
    /// The log lines of this loop and their listeners. A loop made while another runs on the thread
    /// (a test running the whole application in its own process's place) shares that loop's lines.
    /// </summary>
    internal Log.Sink LogSink { get; } = running is { wasReset: false } outer ? outer.LogSink : new();

    // Set by Reset: a loop that was taken down shares its lines with no loop made after it (a
    // thread can still name it when a test's clean-up ran on another thread).
    private bool wasReset;

    /// <summary>The graphics quality in force.</summary>
    public Render.GraphicsState Graphics { get; } = new();

    /// <summary>Whether exceptions from component code are rethrown (tests) instead of logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Background loads advance by one build step per frame.</summary>
    public bool IsLoading => asyncLoad != null;

    public IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>Raised when a scene became active (after its objects were created).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when an object's layer changes (physics clears stale contacts).</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>Raised after an object's activity in the hierarchy changed.</summary>
    public event Action<SceneObject>? ActivityChanged;

    internal void RaiseSceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    internal void RaiseLayerChanged(SceneObject o) => LayerChanged?.Invoke(o);

    internal void RaiseActivityChanged(SceneObject o) => ActivityChanged?.Invoke(o);

    public void AddInputFeeder(IInputFeeder feeder) => feeders.Add(feeder);

    public void RemoveInputFeeder(IInputFeeder feeder) => feeders.Remove(feeder);

    /// <summary>The system of the type, created and registered on first use.</summary>
    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        // Loop is set only after the constructor has run, so a system cannot use it in its
        // constructor.
        var sys = new T { Loop = this };
        systemsByType[typeof(T)] = sys;
        systems.Add(sys);
        // List.Sort is not stable: systems with equal Order run in no guaranteed sequence, so a
        // dependency between two systems needs different Order values.
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return sys;
    }

    /// <summary>The loop's one object of the type (a service kept across scenes), or null.</summary>
    public T? GetSingle<T>()
        where T : class => singles.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>Makes the object the loop's one of its type; null forgets it.</summary>
    public void SetSingle<T>(T? value)
        where T : class
    {
        if (value == null)
        {
            singles.Remove(typeof(T));
        }
        else
        {
            singles[typeof(T)] = value;
        }
    }

    /// <summary>
    /// Only looks the system up: null when GetSystem has not created it yet.
    /// </summary>
    public T? FindSystem<T>()
        where T : EngineSystem => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ----- running -----

    /// <summary>Runs frames until the host closes, the game quits, or maxFrames frames have run.</summary>
    public int Run(int maxFrames = -1)
    {
        int n = 0;
        // Checked before each frame, so a maxFrames of 0 runs nothing, a negative one sets no
        // limit, and a quit asked for mid-frame still lets that frame finish.
        while (!Host.CloseRequested && !Device.QuitRequested && (maxFrames < 0 || n < maxFrames))
        {
            RunFrame(Host.BeginFrame());
            n++;
        }

        return n;
    }

    /// <summary>Runs one frame of the given unscaled length.</summary>
    public void RunFrame(float unscaledDt)
    {
        var previous = running;
        running = this;
        try
        {
            RunFrameInScope(unscaledDt);
        }
        finally
        {
            running = previous;
        }
    }

    private void RunFrameInScope(float unscaledDt)
    {
        if (!float.IsFinite(unscaledDt) || unscaledDt < 0)
        {
            unscaledDt = 0;
        }

        if (Time.EffectiveFrameRate != appliedTargetFps || Time.EffectiveVSync != appliedVsync)
        {
            appliedTargetFps = Time.EffectiveFrameRate;
            appliedVsync = Time.EffectiveVSync;
            Host.ApplyFrameSettings(appliedTargetFps, appliedVsync);
        }

        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDt;
        Time.UnscaledTime += unscaledDt;
        float scaled = MathF.Min(unscaledDt * Time.TimeScale, Time.MaximumDeltaTime * MathF.Max(1f, Time.TimeScale));
        Time.DeltaTime = scaled;
        Time.GameTime += scaled;

        Input.BeginFrame();
        Host.PollInput(Input);
        for (int i = 0; i < feeders.Count; i++)
        {
            feeders[i].Apply(this, Input);
        }

        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].EarlyUpdate();
        }

        AdvanceAsyncLoad();
        RunStarts();
        RunList(updates, Phase.Update);
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].AfterUpdate();
        }

        FlushDestroys();

        accumulator += scaled;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (accumulator + 1e-7 >= step && Time.TimeScale > 0)
        {
            if (steps >= Time.MaxStepsPerFrame)
            {
                accumulator = 0; // a stall is not caught up forever
                break;
            }

            accumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.FixedTime += step;
            Time.FixedStepCount++;
            RunList(fixedUpdates, Phase.Fixed);
            for (int i = 0; i < systems.Count; i++)
            {
                systems[i].FixedStep(step);
            }

            Time.InFixedStep = false;
            Scheduler.AfterFixedStep();
            FlushDestroys();
        }

        Time.FixedAlpha = step > 0 ? (float)Math.Clamp(accumulator / step, 0, 1) : 0;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].AfterFixedSteps(Time.FixedAlpha);
        }

        Scheduler.Tick();
        FlushDestroys();
        RunList(lateUpdates, Phase.Late);
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].LateUpdate();
        }

        Scheduler.EndOfFrame();
        FlushDestroys();
        if (asyncLoad is { ReadyToActivate: true })
        {
            ActivateAsync();
        }

        if (pendingLoad != null)
        {
            string name = pendingLoad;
            pendingLoad = null;
            SwitchTo(name);
        }

        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].PreDraw(Time.FixedAlpha);
        }

        Host.Draw(this);
    }

    private enum Phase
    {
        Update,
        Fixed,
        Late,
    }

    /// <summary>
    /// Gives queued components their one Start call and only then lets them into the per-frame
    /// lists.
    /// </summary>
    private void RunStarts()
    {
        if (startQueue.Count == 0)
        {
            return;
        }

        // Starts queued by these Start calls run in the next frame's batch.
        startBatch.Clear();
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        for (int i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            // A component disabled while waiting is dropped here; Refresh queues it again when it
            // is next enabled, as Started is still false. The Started test catches one queued
            // twice, for instance when an earlier Start in this batch switched it off and on.
            if (!c.IsRunning || c.Started || c.Destroyed)
            {
                continue;
            }

            c.Started = true;
            Call(c, static x => x.Start());
            // Start may have disabled or destroyed the component. One whose Start threw is still
            // added, since Call only logs the exception.
            if (c.IsRunning && !c.Destroyed)
            {
                AddToLists(c);
            }
        }

        startBatch.Clear();
    }

    /// <summary>
    /// Walks one list and makes the phase's call on each running component. Removal leaves a null
    /// hole rather than shifting items, so indexes stay valid during the walk, and Compact closes
    /// the holes afterwards.
    /// </summary>
    private void RunList(ComponentList list, Phase phase)
    {
        // The count is fixed up front: components added during the walk wait for the next one. One
        // that is switched off and on again mid-walk moves to the end, past n, so it is not called
        // twice.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.IsRunning)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.Update:
                        c.Update();
                        break;
                    case Phase.Fixed:
                        c.FixedUpdate();
                        break;
                    default:
                        c.LateUpdate();
                        break;
                }
            }
            catch (Exception ex) when (!RethrowExceptions)
            {
                ReportException(ex, c);
            }
        }

        list.Compact();
    }

    // ----- components -----

    internal void OnComponentAdded(Component c)
    {
        c.TypeInfo ??= TypeInfoCache.Get(c.GetType());
        // During a build the component only joins the innermost context. Otherwise it can wake
        // right here, before the call that added it returns.
        if (builds.Count > 0)
        {
            builds.Peek().Pending.Add(c);
            return;
        }

        Refresh(c);
    }

    /// <summary>Brings a component's running state in line with its enabled flag and its object's activity.</summary>
    internal void Refresh(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        // Activity changes made while a build is open must not wake a component early; Flush
        // refreshes it later with its final flags.
        if (!c.Awoken && IsPendingInBuild(c))
        {
            return;
        }

        bool active = c.SceneObject.ActiveInHierarchy;
        // Enabled is not asked here: Awake runs as soon as the object is active, even for a
        // disabled component, and only OnEnable waits for the flag.
        if (active && !c.Awoken)
        {
            // Set before the call, so that a Refresh triggered from within Awake cannot wake the
            // component a second time.
            c.Awoken = true;
            CountAwake(c, 1);
            Call(c, static x => x.Awake());
            if (c.Destroyed)
            {
                return;
            }

            // Awake may have switched the object off, so its activity is read again.
            active = c.SceneObject.ActiveInHierarchy;
        }

        bool run = active && c.Enabled && c.Awoken;
        if (run && !c.IsRunning)
        {
            c.IsRunning = true;
            Call(c, static x => x.OnEnable());
            // OnEnable may have switched the component off again. One already started rejoins the
            // lists at once; a new one goes through RunStarts first.
            if (c.IsRunning && !c.Destroyed)
            {
                if (c.Started)
                {
                    AddToLists(c);
                }
                else if (!startQueue.Contains(c))
                {
                    startQueue.Add(c);
                }
            }
        }
        else if (!run && c.IsRunning)
        {
            c.IsRunning = false;
            RemoveFromLists(c);
            Call(c, static x => x.OnDisable());
            // Sequences are stopped only when the object itself went inactive; disabling just the
            // component does not stop them here.
            if (!c.SceneObject.ActiveInHierarchy)
            {
                Scheduler.StopAll(c);
            }
        }
    }

    /// <summary>
    /// Looks through every open build and the current background load, whose context is on the
    /// builds stack only while one of its steps runs.
    /// </summary>
    private bool IsPendingInBuild(Component c)
    {
        foreach (var b in builds)
        {
            if (b.Pending.Contains(c))
            {
                return true;
            }
        }

        return asyncLoad?.Context != null && asyncLoad.Context.Pending.Contains(c);
    }

    private void AddToLists(Component c)
    {
        var info = c.TypeInfo ??= TypeInfoCache.Get(c.GetType());
        if (info.HasUpdate)
        {
            updates.Add(c);
        }

        if (info.HasFixedUpdate)
        {
            fixedUpdates.Add(c);
        }

        if (info.HasLateUpdate)
        {
            lateUpdates.Add(c);
        }
    }

    /// <summary>
    /// Keeps the awake counts, raised once on waking and lowered once on destruction of a woken
    /// component. Only a rise reserves room: 40 awake components reserve 40 + 10 + 16 = 66 places.
    /// Capacity is not given back when the count falls.
    /// </summary>
    private void CountAwake(Component c, int delta)
    {
        var info = c.TypeInfo ??= TypeInfoCache.Get(c.GetType());
        if (info.HasUpdate)
        {
            awakeUpdates += delta;
            if (delta > 0)
            {
                updates.Reserve(awakeUpdates);
            }
        }

        if (info.HasFixedUpdate)
        {
            awakeFixedUpdates += delta;
            if (delta > 0)
            {
                fixedUpdates.Reserve(awakeFixedUpdates);
            }
        }

        if (info.HasLateUpdate)
        {
            awakeLateUpdates += delta;
            if (delta > 0)
            {
                lateUpdates.Reserve(awakeLateUpdates);
            }
        }
    }

    private void RemoveFromLists(Component c)
    {
        // Also called for running components that have not started and so are in no list;
        // ComponentList.Remove ignores those.
        var info = c.TypeInfo!;
        if (info.HasUpdate)
        {
            updates.Remove(c);
        }

        if (info.HasFixedUpdate)
        {
            fixedUpdates.Remove(c);
        }

        if (info.HasLateUpdate)
        {
            lateUpdates.Remove(c);
        }
    }

    /// <summary>
    /// Runs one lifecycle call so that a failing component does not stop the others. With
    /// RethrowExceptions set the filter does not match, and the exception passes straight through.
    /// </summary>
    internal void Call(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex) when (!RethrowExceptions)
        {
            ReportException(ex, c);
        }
    }

    internal void Guard(Scheduler.CallEntry e)
    {
        try
        {
            e.Run();
        }
        catch (Exception ex) when (!RethrowExceptions)
        {
            ReportException(ex, e.Owner);
        }
    }

    internal void ReportException(Exception ex, Component? c)
    {
        if (RethrowExceptions)
        {
            // Throwing through the captured dispatch info keeps the original stack trace, which a
            // plain throw of ex would replace.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        }

        Log.Error("Exception in " + (c?.ToString() ?? "engine") + ": " + ex);
    }

    // ----- building -----

    /// <summary>Starts a build: objects made until <see cref="EndBuild"/> get their lifecycle calls only then.</summary>
    public void BeginBuild() => builds.Push(new BuildContext { Target = Scenes.ObjectHome });

    public void EndBuild()
    {
        // Popped before flushing, so components added by the Awake calls of this build wake at
        // once, or join the outer build if there is one.
        var ctx = builds.Pop();
        Flush(ctx);
    }

    private void Flush(BuildContext ctx)
    {
        // Works on a copy, as each component is taken out of Pending during the loop.
        foreach (var c in ctx.Pending.ToArray())
        {
            ctx.Pending.Remove(c);
            Refresh(c);
        }

        ctx.Pending.Clear();
    }

    // ----- destroying -----

    internal void RequestDestroy(SceneObject obj, float delay)
    {
        // A zero or negative delay means the next FlushDestroys, not immediately.
        if (delay > 0f)
        {
            Scheduler.DestroyLater(obj, delay);
            return;
        }

        if (!destroyQueue.Contains(obj))
        {
            destroyQueue.Add(obj);
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (!componentDestroyQueue.Contains(c))
        {
            componentDestroyQueue.Add(c);
        }
    }

    /// <summary>Carries out destruction requested so far (a safe point between phases).</summary>
    internal void FlushDestroys()
    {
        // Takes the newest request first and checks the count again each time, so destruction
        // requested by OnDisable or OnDestroy is usually done in the same flush. A component
        // request made during the object loop below waits for the next flush.
        while (componentDestroyQueue.Count > 0)
        {
            var c = componentDestroyQueue[^1];
            componentDestroyQueue.RemoveAt(componentDestroyQueue.Count - 1);
            DestroyComponentNow(c);
        }

        while (destroyQueue.Count > 0)
        {
            var o = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            DestroyNow(o);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        if (c.IsRunning)
        {
            c.IsRunning = false;
            RemoveFromLists(c);
            Call(c, static x => x.OnDisable());
        }

        // Set before OnDestroy, so that Refresh ignores the component from here on.
        c.Destroyed = true;
        Scheduler.ForgetOwner(c);
        // A component that never woke gets no OnDestroy and was never counted as awake.
        if (c.Awoken)
        {
            CountAwake(c, -1);
            Call(c, static x => x.OnDestroy());
        }

        c.SceneObject.RemoveComponent(c);
    }

    // Copies of the children and components of the objects being destroyed, one pair per depth of
    // the hierarchy, reused so that removing an object (a dead enemy and its rig) makes no garbage.
    private readonly List<List<Transform>> destroyChildren = new();
    private readonly List<List<Component>> destroyComponents = new();
    private int destroyDepth;

    /// <summary>Destroys at once: children first, each component disabled then destroyed.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // Each nested call, whether for a child or from a component's callback, takes the next
        // depth and so its own pair of lists. A root, its child and its grandchild use 0, 1 and 2.
        // The finally restores the depth when an exception is rethrown.
        int depth = destroyDepth++;
        try
        {
            DestroyNow(o, depth);
        }
        finally
        {
            destroyDepth--;
        }
    }

    private void DestroyNow(SceneObject o, int depth)
    {
        // Adding one pair is enough, because depth d is only reached through depth d - 1.
        if (destroyChildren.Count <= depth)
        {
            destroyChildren.Add(new List<Transform>());
            destroyComponents.Add(new List<Component>());
        }

        var children = destroyChildren[depth];
        children.Clear();
        var own = o.Transform.Children;
        for (int i = 0; i < own.Count; i++)
        {
            children.Add(own[i]);
        }

        for (int i = 0; i < children.Count; i++)
        {
            DestroyNow(children[i].SceneObject);
        }

        children.Clear();
        var comps = destroyComponents[depth];
        comps.Clear();
        var all = o.Components;
        for (int i = 0; i < all.Count; i++)
        {
            comps.Add(all[i]);
        }

        // Two passes: all OnDisable calls run before the object and its components are marked
        // destroyed, so components can still reach each other there. OnDestroy calls follow after
        // the object is marked.
        foreach (var c in comps)
        {
            if (c.IsRunning)
            {
                c.IsRunning = false;
                RemoveFromLists(c);
                Call(c, static x => x.OnDisable());
            }
        }

        o.MarkDestroyed();
        foreach (var c in comps)
        {
            c.Destroyed = true;
            Scheduler.ForgetOwner(c);
            if (c.Awoken)
            {
                CountAwake(c, -1);
                Call(c, static x => x.OnDestroy());
            }
        }

        comps.Clear();
        o.Transform.DetachForDestroy();
        o.DetachFromScene();
    }

    // ----- scenes -----

    internal void LoadScene(string name)
    {
        // An unknown name is refused here and leaves an earlier request standing. Of several valid
        // requests in a frame, the last one wins.
        if (!Registry.Contains(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings or the AssetBundle has not been loaded.");
            return;
        }

        pendingLoad = name;
    }

    /// <summary>Switches to the scene now (outside a frame: start-up, tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!Registry.Contains(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings or the AssetBundle has not been loaded.");
            return;
        }

        using (Enter())
        {
            SwitchTo(name);
        }
    }

    internal SceneLoadHandle LoadSceneAsync(string name)
    {
        var h = new SceneLoadHandle(name);
        if (!Registry.TryGet(name, out int index, out var build))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings or the AssetBundle has not been loaded.");
            h.Failed = true;
            return h;
        }

        if (asyncLoad != null)
        {
            Log.Warning("A scene is already loading in the background; " + name + " waits for it.");
        }

        h.Target = new Scene(this, name, index);
        h.Context = new BuildContext { Target = h.Target };
        h.Steps = build(this).GetEnumerator();
        if (asyncLoad == null)
        {
            asyncLoad = h;
        }
        else
        {
            queuedLoads.Enqueue(h);
        }

        return h;
    }

    private readonly Queue<SceneLoadHandle> queuedLoads = new();

    /// <summary>
    /// Runs one build step with the load's scene and context in place, so that new objects go to
    /// the target scene and stay asleep. A build that yields three times needs four frames, as the
    /// fourth MoveNext reports the end.
    /// </summary>
    private void AdvanceAsyncLoad()
    {
        var h = asyncLoad;
        if (h == null || h.ReadyToActivate)
        {
            return;
        }

        var previousBuilding = Scenes.Building;
        Scenes.Building = h.Target;
        builds.Push(h.Context!);
        bool more;
        try
        {
            more = h.Steps!.MoveNext();
            if (more)
            {
                // Building fills only the first 0.9 of the progress, so a yielded 0.5 shows as
                // 0.45; ActivateAsync sets the final 1.
                h.Progress = Math.Clamp(h.Steps.Current, 0f, 1f) * 0.9f;
            }
        }
        catch (Exception ex) when (!RethrowExceptions)
        {
            ReportException(ex, null);
            // A failed build counts as finished: the scene is still activated with the objects
            // made so far.
            more = false;
        }
        finally
        {
            builds.Pop();
            Scenes.Building = previousBuilding;
        }

        if (!more)
        {
            h.Progress = 0.9f;
            h.ReadyToActivate = true;
        }
    }

    private void ActivateAsync()
    {
        var h = asyncLoad!;
        asyncLoad = queuedLoads.Count > 0 ? queuedLoads.Dequeue() : null;
        UnloadActive();
        var scene = h.Target!;
        Scenes.Active = scene;
        Flush(h.Context!);
        h.Progress = 1f;
        h.IsDone = true;
        PrepareInactive(scene);
        RaiseSceneLoaded(scene);
        CompactMemory();
    }

    private void SwitchTo(string name)
    {
        Registry.TryGet(name, out int index, out var build);
        UnloadActive();
        var scene = new Scene(this, name, index);
        Scenes.Active = scene;
        var ctx = new BuildContext { Target = scene };
        builds.Push(ctx);
        try
        {
            foreach (var _ in build(this))
            {
            }
        }
        catch (Exception ex) when (!RethrowExceptions)
        {
            ReportException(ex, null);
        }
        finally
        {
            builds.Pop();
        }

        Flush(ctx);
        PrepareInactive(scene);
        RaiseSceneLoaded(scene);
        CompactMemory();
    }

    /// <summary>
    /// After a scene load (and when its navigation grid is baked), in a window: a full compacting
    /// collection that also hands the memory the set-up's garbage took back to the system. A frame
    /// allocates nothing, so the heap stays at what the scene holds (level 15's window: some 22 MiB less
    /// at its peak). Without a window nothing is done (tests and soaks switch scenes thousands of times).
    /// </summary>
    public void CompactMemory()
    {
        if (host is { IsHeadless: false })
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    /// <summary>Components of the scene's switched-off objects that were never awake get their run-time state ready now.</summary>
    private void PrepareInactive(Scene scene)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || o.ActiveInHierarchy)
            {
                continue;
            }

            var components = o.Components;
            for (int k = 0; k < components.Count; k++)
            {
                // Objects switched off by their own Awake are also visited; the Awoken test leaves
                // out their woken components.
                if (components[k] is IPrepareAhead ahead && !components[k].Awoken && !components[k].Destroyed)
                {
                    try
                    {
                        ahead.PrepareAhead();
                    }
                    catch (Exception ex) when (!RethrowExceptions)
                    {
                        ReportException(ex, components[k]);
                    }
                }
            }
        }
    }

    private void UnloadActive()
    {
        var old = Scenes.Active;
        // Roots go first and take their children with them. The second pass catches what is left
        // in the scene, such as objects parented outside it or made by OnDestroy calls. Both use
        // copies because destroyed objects leave the scene's list.
        foreach (var o in old.Objects.ToArray())
        {
            if (o.Transform.Parent == null)
            {
                DestroyNow(o);
            }
        }

        foreach (var o in old.Objects.ToArray())
        {
            DestroyNow(o);
        }

        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].SceneUnloaded();
        }
    }

    /// <summary>Destroys everything, kept objects too (tests, shutdown).</summary>
    public void Reset()
    {
        wasReset = true;
        using var scope = Enter();
        foreach (var o in Scenes.Kept.Objects.ToArray())
        {
            DestroyNow(o);
        }

        UnloadActive();
        Scheduler.Clear();
        startQueue.Clear();
        updates.Clear();
        fixedUpdates.Clear();
        lateUpdates.Clear();
        awakeUpdates = 0;
        awakeFixedUpdates = 0;
        awakeLateUpdates = 0;
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        asyncLoad = null;
        queuedLoads.Clear();
        pendingLoad = null;
        Scenes.Active = new Scene(this, "Untitled", -1);
    }
}
