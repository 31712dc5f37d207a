using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>What an engine is built from: where its settings and log go, its random seed, its input.</summary>
public sealed class EngineOptions
{
    public required SettingsStore Settings { get; init; }
    public required GameLog Log { get; init; }
    public int Seed { get; init; } = 1;
    public IInputSource Input { get; init; } = new NoInput();
    /// <summary>The ad networks; by default our own local ones, filling every request.</summary>
    public Func<Engine, AdNetworks>? Ads { get; init; }
}

/// <summary>
/// The engine: the loaded scene, its objects and behaviours, and the frame schedule that runs them.
/// Headless and deterministic; the window, drawing and sound sit outside and read it.
/// </summary>
public sealed partial class Engine
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _frameCallers = new();
    private readonly List<Behaviour> _physicsCallers = new();
    private List<Behaviour> _pendingFirst = new();
    // The round being run; the two lists swap so a round takes no new array.
    private List<Behaviour> _firstRound = new();
    private static readonly Comparison<Behaviour> FirstFrameOrder = static (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
    private readonly Dictionary<Type, ListedComponents> _registry = new();
    // The kinds with a component destroyed since the last sweep: only their lists are swept. A kind is noted once
    // per sweep, by a stamp no other engine's sweep shares.
    private readonly List<TypeFacts> _goneKinds = new();
    private readonly HashSet<ListedComponents> _sweptLists = new(ReferenceEqualityComparer.Instance);
    // The objects and components stand in their lists in the order they joined them, by these counts, and the
    // behaviours in the order they woke; each list notes the numbers of its entries that went since its sweep, so a
    // sweep reads only those.
    private long _nextJoined = 1, _nextListed = 1;
    private readonly GoneMarks _objectsGone = new(), _frameCallersGone = new(), _physicsCallersGone = new();
    private int _sweepStamp = NextSweepStamp();
    private static int _lastSweepStamp;
    private List<object> _destroyQueue = new();
    private List<object> _destroyBatch = new();
    // Soonest first, so a frame looks only at the destroys that are due.
    private readonly DueQueue<(object Target, int Life)> _delayedDestroys = new();
    // Destroyed copies of recycled templates wait here until a sweep has taken them out of every list,
    // then stand ready by template for the next copy.
    private readonly List<SceneObject> _awaitingSweep = new();
    // Those that went down inside another's tree (bursts on a fallen soldier) wait apart: they come back in the order
    // they went down, since sorting thousands of them by age would cost more than their order saves.
    private readonly List<SceneObject> _awaitingInTrees = new();
    private readonly Dictionary<SceneObject, ReadyCopies> _recycled = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<SceneObject>> _wakeLists = new();
    private const int RecycleSweepCount = 1024;
    private readonly List<SceneObject> _builtThisLoad = new();
    private const int StageCount = (int)FrameStage.EndOfFrame + 1;
    private readonly List<Type>[] _stageKinds = Enumerable.Range(0, StageCount).Select(_ => new List<Type>()).ToArray();
    private readonly long[] _stageEnds = new long[StageCount + 1];
    private long _nextObjectId = 1;
    private long _nextSequence = 1;
    private bool _building;
    private int _destroyedSinceCompact;
    private string? _pendingScene;
    private float _physicsAccumulator;

    public Engine(EngineOptions options)
    {
        Tags = new TagIndex(_objects);
        Settings = options.Settings;
        Log = options.Log;
        Random = new GameRandom(options.Seed);
        InputSource = options.Input;
        Routines = new RoutineScheduler(Time);
        Repeats = new RepeatingCalls(Time);
        MainThread = new MainThreadExecutor(Log);
        Ads = options.Ads?.Invoke(this) ?? AdNetworks.Local(AdSettings.Fill, MainThread, Log);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public IInputSource InputSource { get; set; }
    public GameRandom Random { get; set; }
    public SettingsStore Settings { get; }
    public GameLog Log { get; }
    public MainThreadExecutor MainThread { get; }
    public AdNetworks Ads { get; }
    public RoutineScheduler Routines { get; }
    public RepeatingCalls Repeats { get; }
    public PhysicsWorld Physics { get; } = new();
    public TweenRunner Tweens { get; } = new();
    public UISystem UI { get; } = new();
    internal SeededBursts Bursts { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    internal TagIndex Tags { get; }

    /// <summary>The name of the loaded scene; empty before the first load.</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>Set by <see cref="Quit"/>; the host ends the app at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Every live object of the loaded scene (and the ones kept across scenes), in creation order.</summary>
    public IEnumerable<SceneObject> Objects => LiveObjects();

    private IEnumerable<SceneObject> LiveObjects()
    {
        BuildEffects();
        foreach (var o in _objects)
            if (!o.IsDestroyed) yield return o;
    }

    // ---------------------------------------------------------------------------------------------
    // The frame, in order. This is the one place the schedule is written down.
    // ---------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realElapsed"/> real seconds: the seven stages in order.</summary>
    public void Step(float realElapsed)
    {
        _stageEnds[0] = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_sweepAtStart) SweepLeftOver();
        Time.BeginFrame(realElapsed);
        for (int i = 0; i < StageCount; i++)
        {
            RunStage((FrameStage)i);
            RunStageWork(i);
            _stageEnds[i + 1] = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        var t = _stageEnds;
        Profile.Record(t[0], t[1 + (int)FrameStage.FirstFrames], t[1 + (int)FrameStage.Physics], t[1 + (int)FrameStage.LateWork], t[StageCount]);
    }

    private void RunStage(FrameStage stage)
    {
        switch (stage)
        {
            case FrameStage.Input:
                Input.Clear();
                InputSource.Read(Input);
                UI.HandleInput(this);
                break;
            case FrameStage.FirstFrames:
                RunFirstFrames();
                break;
            case FrameStage.Physics:
                RunPhysics();
                break;
            case FrameStage.FrameCalls:
                MainThread.RunPending();
                RunFrameCalls();
                break;
            case FrameStage.Timers:
                Routines.Update();
                Repeats.Update();
                break;
            case FrameStage.LateWork:
                Tweens.Update(this, Time.RealFrameTime);
                break;
            case FrameStage.EndOfFrame:
                RunDestroys();
                if (_pendingScene is { } next)
                {
                    _pendingScene = null;
                    LoadSceneNow(next);
                }
                break;
        }
    }

    // The component kinds that run in a stage, kind by kind, each kind's components in creation order. This and the
    // frame calls loop over thousands, and in a short run are swapped mid-loop to faster code (a slow frame): compiled
    // for speed from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunStageWork(int stage)
    {
        var kinds = _stageKinds[stage];
        for (int k = 0; k < kinds.Count; k++)
        {
            if (_effectCount != 0 && kinds[k] == typeof(ParticleSystem)) SettleEffectsAtFirstFrame(Time.FrameTime);
            var list = RegisteredList(kinds[k]);
            // What this work creates (an animation event may copy a template) runs from the next frame.
            for (int i = 0, n = list.Count; i < n; i++)
            {
                // Each turn reads a component and its object: the one, further ahead, and the other, once it is in.
                if (i + 2 * WarmAhead < n) Warm.Soon(list[i + 2 * WarmAhead]);
                if (i + WarmAhead < n) Warm.Soon(list[i + WarmAhead].Object);
                // Every kind listed here has stage work (its facts refuse one that names a stage without it), so the
                // call needs no cast checked per component.
                if (list[i] is { IsDestroyed: false, Object.IsDestroyed: false } c) Unsafe.As<IStageWork>(c).Run(Time);
            }
        }
    }

    /// <summary>Where the last frames' time went: input and first frames, physics, behaviours and late work, end of frame.</summary>
    public FrameProfile Profile { get; } = new();

    private void RunFirstFrames()
    {
        // A first frame can create objects whose own first frame is due too: run them in rounds.
        for (int round = 0; _pendingFirst.Count > 0 && round < 64; round++)
        {
            (_firstRound, _pendingFirst) = (_pendingFirst, _firstRound);
            // Mostly in order already (a volley's shots, one kind in the order made): sorting them would cost more.
            var batch = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_firstRound);
            if (!InFirstFrameOrder(batch)) batch.Sort(FirstFrameOrder);
            for (int i = 0, n = _firstRound.Count; i < n; i++)
            {
                if (i + WarmAhead < n) Warm.Soon(_firstRound[i + WarmAhead]);
                var b = _firstRound[i];
                b.PendingFirstFrame = false;
                if (b.Started || !b.EnabledCalled || b.IsDestroyed) continue;
                b.Started = true;
                b.CallFirstFrame();
            }
            _firstRound.Clear();
        }
    }

    private static bool InFirstFrameOrder(ReadOnlySpan<Behaviour> round)
    {
        for (int i = 1; i < round.Length; i++)
            if (FirstFrameOrder(round[i - 1], round[i]) > 0) return false;
        return true;
    }

    private void RunPhysics()
    {
        _physicsAccumulator += Time.ScaledFrameTime;
        int steps = 0;
        while (_physicsAccumulator >= GameTime.PhysicsStep - 1e-6f && steps < 8)
        {
            _physicsAccumulator -= GameTime.PhysicsStep;
            steps++;
            Time.FrameTime = GameTime.PhysicsStep;
            int n = _physicsCallers.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _physicsCallers[i];
                if (b.Started && b.EnabledCalled && !b.IsDestroyed) b.CallPhysicsStep();
            }
            Physics.MoveBodies(GameTime.PhysicsStep);
            Physics.FindNewContacts(DeliverTrigger);
            if (Physics.SkippedLastStep > 0)
                Log.WarnOnce("physics-skipped", $"Physics: {Physics.SkippedLastStep} trigger volume(s) with a broken size, place or layer meet nothing.");
        }
        if (steps == 8) _physicsAccumulator = 0; // a long stall: drop the backlog rather than spiral
        Time.FrameTime = Time.ScaledFrameTime;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DeliverTrigger(TriggerVolume a, TriggerVolume b)
    {
        Deliver(a.Object, b);
        if (b.IsActiveAndEnabled) Deliver(b.Object, a);
    }

    // An object with one part whose kind handles touches (nearly all that a clash touches) is told through that part
    // alone, while its parts stay as they were; any other, part by part.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Deliver(SceneObject target, TriggerVolume other)
    {
        if (target.SoleTouchPart(out int at, out int count) is not { } sole)
        {
            DeliverFrom(target, other, 0, target.ComponentList.Count);
            return;
        }
        if (sole is not { HandlesTriggers: true, EnabledCalled: true, IsDestroyed: false }) return;
        int before = target.ShapeVersion;
        sole.CallTriggerEntered(other);
        // A part joined or left in that call: the rest as the parts stand now.
        if (target.ShapeVersion != before) DeliverFrom(target, other, at + 1, count);
    }

    // Each part in turn from one place on, up to the count there was when the delivery began.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DeliverFrom(SceneObject target, TriggerVolume other, int start, int n)
    {
        // The list itself, not its read-only face: a clash delivers thousands of touches in one step.
        var comps = target.ComponentList;
        for (int i = start; i < n && i < comps.Count; i++)
        {
            if (comps[i].AsBehaviour is { HandlesTriggers: true, EnabledCalled: true, IsDestroyed: false } b)
                b.CallTriggerEntered(other);
        }
    }

    // How many turns ahead a loop over thousands of behaviours or components asks for their objects.
    private const int WarmAhead = 8;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunFrameCalls()
    {
        int n = _frameCallers.Count;
        for (int i = 0; i < n; i++)
        {
            if (i + WarmAhead < n) Warm.Soon(_frameCallers[i + WarmAhead]);
            var b = _frameCallers[i];
            if (b.Started && b.EnabledCalled && !b.IsDestroyed) b.CallFrame();
        }
    }

    // ---------------------------------------------------------------------------------------------
    // Objects: creating, copying, finding.
    // ---------------------------------------------------------------------------------------------

    /// <summary>A new object in the loaded scene. While a scene is being built it wakes with the scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, this, isTemplate: false) { Id = _nextObjectId++ };
        if (parent is not null) parent.Transform.AttachChildSilently(o.Transform);
        o.RefreshActive();
        if (_building) _builtThisLoad.Add(o);
        else WakeObject(o);
        return o;
    }

    /// <summary>A copy of a template or live object, at the original's own position and rotation, with no parent.</summary>
    public SceneObject Copy(SceneObject original) =>
        Copy(original, original.Transform.LocalPosition, original.Transform.LocalRotation, null);

    /// <summary>A deep copy of <paramref name="original"/>'s tree, placed at a world position and rotation.</summary>
    // Copying, waking, destroying and trigger delivery run in bursts: quiet for minutes, then thousands of calls in
    // the step two crowds meet, too late for the runtime to have promoted them from its slow first compile. These
    // methods are compiled for speed from their first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        // A live original's bodies keep their velocities in the physics world; the copy takes them from the components.
        if (!original.IsTemplate)
        {
            PhysicsWorld.WriteBack(original);
            BuildEffects();
        }
        var copy = Reuse(original, placedAfter: true) ?? ObjectCopier.CopyTree(original, this, _nextId);
        if (original.IsTemplate && original.RecycleCopies)
        {
            copy.RecycledFrom = original;
            copy.NoteSameShape(original);
        }
        if (parent is not null) parent.Transform.AttachChildSilently(copy.Transform);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.RefreshActive();
        if (_building) CollectTree(copy, _builtThisLoad);
        else WakeTree(copy);
        return copy;
    }

    private Func<long> _nextId => _takeId ??= () => _nextObjectId++;
    private Func<long>? _takeId;

    // Kept out of its callers: a gun's shot inlines the copy, and the refill path would spend the budget that keeps
    // the push's vector math inline.
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private SceneObject? Reuse(SceneObject original, Func<long>? ids = null, bool placedAfter = false)
    {
        if (!original.IsTemplate || !original.RecycleCopies) return null;
        var ready = ReadyQueue(original);
        while (ready.TryTake(out var shell))
            if (ObjectCopier.Refill(original, shell, ids ?? _nextId, placedAfter)) return shell;
        return null;
    }

    /// <summary>Copies of recycled templates waiting for their next life, all templates together.</summary>
    public int RecycledReady => _recycled.Values.Sum(s => s.Count);

    /// <summary>The most copies of one template <see cref="KeepReady"/> makes ahead.</summary>
    public const int MostReadyCopies = 16_384;

    /// <summary>
    /// Makes copies of a template whose copies are recycled ahead of need, until <paramref name="count"/> wait for
    /// a life: a step that takes thousands at once (two crowds' first touch) then refills them instead of building
    /// them. Each waits as a destroyed copy would, outside every list; nothing else can tell it was made early.
    /// At most <paramref name="atMost"/> are made in one call, so a caller can spread them over frames.
    /// </summary>
    public void KeepReady(SceneObject template, int count, int atMost = int.MaxValue)
    {
        if (!template.IsTemplate || !template.RecycleCopies) return;
        var ready = ReadyQueue(template);
        count = Math.Min(count, MostReadyCopies);
        if (ready.Count >= count || !ObjectCopier.CanRecycle(template)) return;
        ready.EnsureCapacity(count);
        _awaitingSweep.EnsureCapacity(count);
        _awaitingInTrees.EnsureCapacity(count);
        if (!_readyRooms.TryGetValue(template, out var room) || room.ShapeVersion != template.ShapeVersion)
            _readyRooms[template] = RoomFor(template);
        for (int made = 0; ready.Count < count && made < atMost; made++) ready.AddAhead(ObjectCopier.Ahead(template, this));
        KeepRoomForReady();
    }

    /// <summary>What one copy of a template takes in the engine's lists when it wakes.</summary>
    private sealed record ReadyRoom(int ShapeVersion, int Objects, int Volumes, int Bodies, (List<Component> List, int Each)[] Lists, (string Tag, int Each)[] Tags);

    // Templates with copies made ahead: the engine's lists keep room for all their waiting copies, so a burst that
    // wakes them grows no list (a list that doubles mid-burst copies every entry and leaves the old array behind).
    private readonly Dictionary<SceneObject, ReadyRoom> _readyRooms = new(ReferenceEqualityComparer.Instance);

    private ReadyRoom RoomFor(SceneObject template)
    {
        var nodes = new List<SceneObject>();
        CollectTree(template, nodes);
        var lists = new Dictionary<List<Component>, int>(ReferenceEqualityComparer.Instance);
        foreach (var o in nodes)
            foreach (var c in o.ComponentList)
            {
                if (c.AsBehaviour is not null) continue;
                foreach (var t in c.Facts.ListedAs)
                {
                    var list = RegistryList(t);
                    lists[list] = lists.GetValueOrDefault(list) + 1;
                }
            }
        var parts = nodes.SelectMany(o => o.ComponentList).ToList();
        return new ReadyRoom(template.ShapeVersion, nodes.Count, parts.Count(c => c is TriggerVolume), parts.Count(c => c is PhysicsBody),
            lists.Select(l => (l.Key, l.Value)).ToArray(),
            nodes.GroupBy(o => o.Tag).Select(g => (g.Key, g.Count())).ToArray());
    }

    // At a frame's end, where other objects may have taken the room since.
    private void KeepRoomForReady()
    {
        if (_readyRooms.Count == 0) return;
        int objects = 0, volumes = 0, bodies = 0;
        foreach (var (template, room) in _readyRooms)
        {
            int waiting = _recycled.TryGetValue(template, out var ready) ? ready.Count : 0;
            if (waiting == 0) continue;
            objects += room.Objects * waiting;
            volumes += room.Volumes * waiting;
            bodies += room.Bodies * waiting;
            foreach (var (list, each) in room.Lists) Room(list, each * waiting);
            foreach (var (tag, each) in room.Tags) Tags.MakeRoom(tag, each * waiting);
        }
        Room(_objects, objects);
        Physics.KeepRoom(volumes, bodies);
        // Each may ask for its own end later (a shot's life) and then end with all the others of its volley.
        _delayedDestroys.EnsureCapacity(_delayedDestroys.Count + objects);
        Room(_destroyQueue, objects);
        Room(_dueNow, objects);
        Room(_destroyBatch, objects);
    }

    private static void Room<T>(List<T> list, int more)
    {
        if (list.Capacity - list.Count < more) list.EnsureCapacity(list.Count + more);
    }

    /// <summary>The first active object with the tag, in scene order; null when there is none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (tag == TagIndex.Untagged) BuildEffects();
        return Tags.First(tag);
    }

    /// <summary>Keeps a root object alive when another scene is loaded.</summary>
    public void KeepAcrossScenes(SceneObject o)
    {
        if (o.Parent is not null) o.Transform.SetParent(null);
        o.SurvivesSceneLoad = true;
    }

    /// <summary>The live components of a type the engine keeps track of (shapes, volumes, sources, UI, ...).</summary>
    public IEnumerable<T> All<T>() where T : Component
    {
        if (typeof(T).IsAssignableFrom(typeof(ParticleSystem))) BuildEffects();
        foreach (var c in Registered(typeof(T)))
            if (!c.IsDestroyed && !c.Object.IsDestroyed) yield return (T)c;
    }

    internal IReadOnlyList<Component> Registered(Type t) =>
        _registry.TryGetValue(t, out var list) ? list : Array.Empty<Component>();

    // The same as a list of its own type, for the loops over thousands each frame: no interface call per entry.
    private static readonly ListedComponents NoneListed = new();

    private List<Component> RegisteredList(Type t) => _registry.TryGetValue(t, out var list) ? list : NoneListed;

    /// <summary>The engine's own lists as they stand, destroyed entries included: what a sweep must leave clean.</summary>
    internal IEnumerable<(string Name, IEnumerable<object> Entries)> ListsAsTheyStand()
    {
        yield return ("objects", _objects);
        yield return ("frame calls", _frameCallers);
        yield return ("physics calls", _physicsCallers);
        foreach (var (kind, list) in _registry) yield return (kind.Name, list);
        foreach (var (tag, list) in Tags.Lists) yield return ("tag " + tag, list);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CollectTree(SceneObject root, List<SceneObject> into)
    {
        into.Add(root);
        for (int i = 0; i < root.ChildCount; i++) CollectTree(root.GetChild(i), into);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeTree(SceneObject root)
    {
        if (root.ChildCount == 0)
        {
            WakeOne(root);
            return;
        }
        // Created calls may copy again, so each waking takes a list of its own from the stack.
        var all = _wakeLists.TryPop(out var spare) ? spare : new List<SceneObject>();
        CollectTree(root, all);
        WakeAll(all);
        all.Clear();
        _wakeLists.Push(all);
    }

    private void WakeObject(SceneObject o) => WakeAll([o]);

    // Created then enabled, component by component, object by object, in tree order.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeAll(List<SceneObject> objects)
    {
        foreach (var o in objects) Join(o);
        foreach (var o in objects) WakeComponents(o);
    }

    // A tree of one (a shot): the same steps with no list to gather it in.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeOne(SceneObject o)
    {
        Join(o);
        WakeComponents(o);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Join(SceneObject o)
    {
        if (_effectCount != 0) BuildEffects();
        o.Engine = this;
        o.Awake = true;
        o.Joined = _nextJoined++;
        _objects.Add(o);
        Tags.Add(o);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeComponents(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Components added by a created call wake on their own; the count is taken first.
        var comps = o.ComponentList;
        for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++) WakeComponent(comps[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void WakeComponent(Component c)
    {
        Register(c);
        if (c.AsBehaviour is not { } b) return;
        b.Sequence = _nextSequence++;
        var facts = b.Facts;
        if (facts.HandlesFrame) ListAppend.Add(_frameCallers, b);
        if (facts.HandlesPhysics) ListAppend.Add(_physicsCallers, b);
        b.HandlesTriggers = facts.HandlesTriggers;
        b.Order = facts.Order;
        b.CreatedCalled = true;
        b.CallCreated();
        RefreshBehaviour(b);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Register(Component c)
    {
        if (c.AsBehaviour is not null) return;
        if (_effectCount != 0) BuildEffects();
        // A recycled copy's component keeps the lists it was registered in last time, in this engine.
        if (!ReferenceEquals(c.ListedBy, this))
        {
            c.ListedIn = ListsOf(c.Facts);
            c.ListedBy = this;
        }
        c.Listed = _nextListed++;
        foreach (var list in c.ListedIn!) ListAppend.Add(list, c);
        Physics.Register(c);
    }

    // The lists each kind of component is registered in, worked out once per kind; the kind registered last is kept
    // at hand, since a burst registers one kind thousands of times in a row.
    private readonly Dictionary<TypeFacts, ListedComponents[]> _listsByKind = new(ReferenceEqualityComparer.Instance);
    private TypeFacts? _lastListed;
    private ListedComponents[] _lastLists = [];

    private ListedComponents RegistryList(Type t)
    {
        if (!_registry.TryGetValue(t, out var list)) _registry[t] = list = new ListedComponents();
        return list;
    }

    private ListedComponents[] ListsOf(TypeFacts facts)
    {
        if (ReferenceEquals(facts, _lastListed)) return _lastLists;
        if (!_listsByKind.TryGetValue(facts, out var lists))
        {
            lists = new ListedComponents[facts.ListedAs.Length];
            for (int i = 0; i < lists.Length; i++) lists[i] = RegistryList(facts.ListedAs[i]);
            if (facts.StageKind is { } kind)
            {
                var kinds = _stageKinds[(int)facts.Stage];
                if (!kinds.Contains(kind)) kinds.Add(kind);
            }
            _listsByKind[facts] = lists;
        }
        (_lastListed, _lastLists) = (facts, lists);
        return lists;
    }

    /// <summary>Runs the enabled or disabled call when a behaviour's effective state changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshBehaviour(Behaviour b)
    {
        bool effective = b.CreatedCalled && b.enabled && !b.IsDestroyed && !b.Object.IsDestroyed && b.Object.ActiveInHierarchy;
        if (effective && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            b.CallEnabled();
            if (!b.Started && !b.PendingFirstFrame && b.EnabledCalled)
            {
                b.PendingFirstFrame = true;
                ListAppend.Add(_pendingFirst, b);
            }
        }
        else if (!effective && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            b.CallDisabled();
        }
    }

    // ---------------------------------------------------------------------------------------------
    // Destroying.
    // ---------------------------------------------------------------------------------------------

    /// <summary>Destroys an object and its children at the end of the frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed || target.IsTemplate) return;
        if (delay > 0f) { _delayedDestroys.Enqueue((target, target.Life), Time.GameClock + delay); return; }
        if (target.DestroyQueued) return;
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Removes one component at the end of the frame, or after a delay in scaled seconds.</summary>
    public void Destroy(Component? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed || target.Object.IsTemplate) return;
        if (delay > 0f) { _delayedDestroys.Enqueue((target, target.Object.Life), Time.GameClock + delay); return; }
        if (target.DestroyQueued) return;
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    private static int LifeOf(object target) => target is SceneObject o ? o.Life : ((Component)target).Object.Life;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunDestroys()
    {
        int destroyedBefore = _destroyedSinceCompact;
        double now = Time.GameClock + 1e-9;
        while (_delayedDestroys.TryTakeDue(now, out var entry)) _dueNow.Add(entry);
        TakeDue();
        RunDestroyQueue();
        // An effect whose first frame was put off (its parent was to go) and whose parent stayed has it now; that
        // frame may end it.
        if (_effectCount != 0 && SettleEffectsAfterDestroys()) RunDestroyQueue();
        // Lists skip destroyed entries; sweeping them out every frame would cost more than it saves.
        // A volley of recycled copies that ended together is worth a sweep of its own.
        if (_destroyedSinceCompact > 512 + _objects.Count / 4 || _awaitingSweep.Count + _awaitingInTrees.Count + _goneCopies >= RecycleSweepCount)
        {
            // A frame that destroyed a whole clash (a crowd and its thousands of bursts) is long already: its sweep waits
            // for the start of the next frame, before anything runs in it, so the next frame's copies still find
            // the recycled ones ready.
            if (_destroyedSinceCompact - destroyedBefore >= SweepNextFrameAbove) _sweepAtStart = true;
            else Compact();
        }
        KeepRoomForReady();
    }

    // The destroys that came due, in the order they came out; a volley's thousands are each asked for in turn from
    // memory, a few turns ahead of their check.
    private readonly List<(object Target, int Life)> _dueNow = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeDue()
    {
        var due = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_dueNow);
        for (int i = 0; i < due.Length; i++)
        {
            if (i + WarmAhead < due.Length) Warm.Soon(due[i + WarmAhead].Target);
            // A destroy asked for in a recycled copy's earlier life is already done.
            var (target, life) = due[i];
            if (life == LifeOf(target)) _destroyQueue.Add(target);
        }
        _dueNow.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WarmPartsOf(SceneObject o)
    {
        Warm.Soon(o.ComponentList);
        Warm.Soon(o.Transform);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WarmParts(SceneObject o)
    {
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(o.ComponentList)) Warm.Soon(c);
    }

    // Destroyed calls may ask for more destroys; those happen in this same pass.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunDestroyQueue()
    {
        for (int guard = 0; _destroyQueue.Count > 0 && guard < 64; guard++)
        {
            (_destroyBatch, _destroyQueue) = (_destroyQueue, _destroyBatch);
            for (int i = 0, n = _destroyBatch.Count; i < n; i++)
            {
                // An object, then what its destroy reads next: its parts' list and its place, the list's entries, its parts.
                if (i + 2 * WarmAhead < n) Warm.Soon(_destroyBatch[i + 2 * WarmAhead]);
                if (i + WarmAhead < n && _destroyBatch[i + WarmAhead] is SceneObject ahead) WarmPartsOf(ahead);
                if (i + 3 * WarmAhead / 4 < n && _destroyBatch[i + 3 * WarmAhead / 4] is SceneObject soon) Warm.SoonEntries(soon.ComponentList);
                if (i + WarmAhead / 2 < n && _destroyBatch[i + WarmAhead / 2] is SceneObject near) WarmParts(near);
                var t = _destroyBatch[i];
                if (t is SceneObject o) DestroyNow(o);
                else if (t is Component c) DestroyComponentNow(c);
            }
            _destroyBatch.Clear();
        }
    }

    /// <summary>Destroys in one frame above which the end-of-frame sweep is left to the start of the next frame.</summary>
    internal const int SweepNextFrameAbove = 8192;
    private bool _sweepAtStart;

    private void SweepLeftOver()
    {
        Compact();
        KeepRoomForReady();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        DestroyTreeCalls(root);
        if (root.Parent is null) root.Transform.NoteRootGone();
        else root.Transform.DetachFromParentSilently();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DestroyTreeCalls(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Effects not built yet go with their parent at the end of the destroys, unbuilt.
        var t = o.Transform;
        int children = t.BuiltChildCount;
        if (children > 2 * WarmAhead) DestroyChildrenCalls(t);
        else for (int i = children - 1; i >= 0; i--) DestroyTreeCalls(t.BuiltChild(i).Object);
        // Also a copy that goes down with its parent (a burst on a fallen soldier) serves again.
        if (o.RecycledFrom is not null && ObjectCopier.CanRecycle(o)) (o.Parent is null ? _awaitingSweep : _awaitingInTrees).Add(o);
        // A part can only be added after the others, never taken out of a list that goes: the parts a loop began with
        // stand where they stood, whatever its calls add.
        var comps = o.ComponentList;
        foreach (var part in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(comps))
        {
            if (part.AsBehaviour is { EnabledCalled: true } b)
            {
                b.EnabledCalled = false;
                if (b.Facts.HandlesDisabled) b.CallDisabled();
            }
        }
        var going = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(comps);
        foreach (var c in going)
        {
            if (c.AsBehaviour is { CreatedCalled: true } b && b.Facts.HandlesDestroyed) b.CallDestroyed();
            c.MarkDestroyed(c.Facts);
            if (!_noteAtSweep) NoteGone(c);
        }
        // So the object and their count are enough to note them later.
        if (_noteAtSweep && going.Length > 0) NoteAtSweep(o, going.Length);
        o.MarkDestroyedAfterParts(going.Length);
        _objectsGone.Note(o.Joined);
        // Most of a crowd's objects are untagged and never ran a timer: those two calls are skipped here.
        if (!ReferenceEquals(o.Tag, TagIndex.Untagged)) Tags.NoteGone(o);
        if (o.UsedTimers) Routines.StopAllOn(o);
        _destroyedSinceCompact++;
    }

    // A crowd's thousands of soldiers go with it, each read cold. A soldier's walk reads its place, its object, its parts'
    // list, the list's entries and the parts, and the same of its own child (its blood point): each is asked for from
    // memory a few turns ahead, once what points to it has come in, so that no turn waits on a chain of reads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DestroyChildrenCalls(Transform t)
    {
        bool noting = _noteAtSweep;
        _noteAtSweep = true;
        var children = t.BuiltChildren;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= 16) Warm.Soon(children[i - 16]);
            if (i >= 12) Warm.Soon(children[i - 12].BuiltChildren);
            if (i >= 8)
            {
                var c = children[i - 8];
                Warm.Soon(c.Object);
                Warm.SoonEntries(c.BuiltChildren);
            }
            if (i >= 6)
            {
                var c = children[i - 6];
                Warm.Soon(c.Object.ComponentList);
                var below = c.BuiltChildren;
                if (below.Count > 0) Warm.Soon(below[^1]);
            }
            if (i >= 4)
            {
                var c = children[i - 4];
                Warm.SoonEntries(c.Object.ComponentList);
                var below = c.BuiltChildren;
                if (below.Count > 0) Warm.Soon(below[^1].Object);
            }
            if (i >= 2)
            {
                var c = children[i - 2];
                WarmParts(c.Object);
                var below = c.BuiltChildren;
                if (below.Count > 0)
                {
                    var g = below[^1];
                    Warm.Soon(g.Object.ComponentList);
                    Warm.Soon(g.BuiltChildren);
                }
            }
            DestroyTreeCalls(children[i].Object);
        }
        _noteAtSweep = noting;
    }

    // The parts of a wide tree that went (a crowd's thousands of soldiers) are noted in their lists at the sweep, not
    // as they go: nothing reads the notes before the sweep, and a frame that empties a crowd is long already.
    private (SceneObject Object, int Parts)[] _partsToNote = [];
    private int _partsToNoteCount;
    private bool _noteAtSweep;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void NoteAtSweep(SceneObject o, int parts)
    {
        if (_partsToNoteCount == _partsToNote.Length) GrowPartsToNote();
        _partsToNote[_partsToNoteCount++] = (o, parts);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowPartsToNote() => Array.Resize(ref _partsToNote, Math.Max(64, 2 * _partsToNote.Length));

    private void KeepRoomToNoteAtSweep(int objects)
    {
        int had = _partsToNote.Length;
        if (had >= objects) return;
        Array.Resize(ref _partsToNote, objects);
        // Written through once now: an array this large comes as untouched pages, each a fault at its first write, and
        // those would all fall in the frame the crowd goes.
        Array.Fill(_partsToNote, default, had, objects - had);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NotePartsGone()
    {
        var gone = _partsToNote.AsSpan(0, _partsToNoteCount);
        for (int i = 0; i < gone.Length; i++)
        {
            if (i + WarmAhead < gone.Length) WarmPartsOf(gone[i + WarmAhead].Object);
            if (i + WarmAhead / 2 < gone.Length) WarmParts(gone[i + WarmAhead / 2].Object);
            var (o, parts) = gone[i];
            var comps = o.ComponentList;
            for (int k = 0; k < parts; k++) NoteGone(comps[k]);
        }
        gone.Clear();
        _partsToNoteCount = 0;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c.Object.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled) { b.EnabledCalled = false; b.CallDisabled(); }
            if (b.CreatedCalled) b.CallDestroyed();
            Routines.StopAllOf(b);
        }
        c.IsDestroyed = true;
        NoteGone(c);
        c.Object.RemoveComponent(c);
        _destroyedSinceCompact++;
    }

    // Its first call is in the clash's first touch, thousands in a row: compiled for speed from that call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NoteGone(Component c)
    {
        var facts = c.Facts;
        if (facts.ListedAs.Length == 0)
        {
            // A behaviour: counted for the caller lists it may be in.
            long woke = c.AsBehaviour!.Sequence;
            if (facts.HandlesFrame) _frameCallersGone.Note(woke);
            if (facts.HandlesPhysics) _physicsCallersGone.Note(woke);
            return;
        }
        if (ReferenceEquals(c.ListedBy, this))
            foreach (var list in c.ListedIn!) list.Gone.Note(c.Listed);
        if (facts.GoneStamp == _sweepStamp) return;
        facts.GoneStamp = _sweepStamp;
        _goneKinds.Add(facts);
    }

    private static int NextSweepStamp() => Interlocked.Increment(ref _lastSweepStamp);

    // The first big sweep comes with the first big destroy (two crowds meeting), not before: compiled for speed
    // from its first call, as the other burst paths.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Compact()
    {
        // First, so that nothing the sweep walks builds what went unbuilt.
        ForgetGoneEffects();
        NotePartsGone();
        _destroyedSinceCompact = 0;
        _sweepAtStart = false;
        ListSweep.Sweep(_objects, new ListSweep.DestroyedObject(), new ListSweep.JoinOrder(), _objectsGone);
        ListSweep.Sweep(_frameCallers, new ListSweep.DestroyedBehaviour(), new ListSweep.CallOrder(), _frameCallersGone);
        ListSweep.Sweep(_physicsCallers, new ListSweep.DestroyedBehaviour(), new ListSweep.CallOrder(), _physicsCallersGone);
        ListSweep.Sweep(_pendingFirst, new ListSweep.DestroyedBehaviour());
        _objectsGone.Clear();
        _frameCallersGone.Clear();
        _physicsCallersGone.Clear();
        // Only the kinds that lost a component: the lists of thousands of live members are left alone.
        foreach (var facts in _goneKinds)
            foreach (var kind in facts.ListedAs)
                if (_registry.TryGetValue(kind, out var list) && _sweptLists.Add(list))
                {
                    ListSweep.Sweep(list, new ListSweep.DestroyedComponent(), new ListSweep.ListingOrder(), list.Gone);
                    list.Gone.Clear();
                }
        _goneKinds.Clear();
        _sweptLists.Clear();
        _sweepStamp = NextSweepStamp();
        Physics.Compact();
        Tags.Compact();
        // Swept out of every list: the recycled copies can live again. They come back in the order they were
        // made, so the engine's lists keep walking memory forward as they did for fresh copies.
        _creationOrder.Sort(_awaitingSweep);
        foreach (var o in _awaitingSweep) LayBy(o);
        foreach (var o in _awaitingInTrees) LayBy(o);
        _awaitingSweep.Clear();
        _awaitingInTrees.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LayBy(SceneObject o)
    {
        // One that went down inside another's tree leaves it only now, after every destroyed call saw it there.
        if (o.Parent is not null) o.Transform.DetachFromParentSilently();
        ReadyQueue(o.RecycledFrom!).Return(o, _sweepStamp);
        o.RecycledFrom = null;
    }

    // The queue asked for last is kept at hand: a burst asks for one template's thousands of times in a row.
    private SceneObject? _lastReadyTemplate;
    private ReadyCopies? _lastReady;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ReadyCopies ReadyQueue(SceneObject template)
    {
        if (ReferenceEquals(template, _lastReadyTemplate)) return _lastReady!;
        if (!_recycled.TryGetValue(template, out var ready)) _recycled[template] = ready = new ReadyCopies();
        (_lastReadyTemplate, _lastReady) = (template, ready);
        return ready;
    }

    private readonly CreationOrder _creationOrder = new();

    // ---------------------------------------------------------------------------------------------
    // Scenes.
    // ---------------------------------------------------------------------------------------------

    /// <summary>Asks for a scene by name; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Has(name)) Scenes.Get(name); // throws with the known names
        _pendingScene = name;
    }

    /// <summary>Replaces the current scene at once (the host's first scene; the end of a frame).</summary>
    public void LoadSceneNow(string name)
    {
        var build = Scenes.Get(name);
        BuildEffects();
        foreach (var o in _objects.ToArray())
            if (o.Parent is null && !o.SurvivesSceneLoad) DestroyNow(o);
        // What was due later went with the old scene; kept-across-scenes objects keep their timers.
        var kept = _delayedDestroys.Unordered().Where(d => d.Item.Target is not (SceneObject { IsDestroyed: true } or Component { IsDestroyed: true })).ToList();
        _delayedDestroys.Clear();
        foreach (var (target, due) in kept) _delayedDestroys.Enqueue(target, due);
        _destroyQueue.RemoveAll(t => t is SceneObject { IsDestroyed: true } or Component { IsDestroyed: true });
        Compact();
        Physics.Clear();
        SceneName = name;
        _building = true;
        _builtThisLoad.Clear();
        try { build(this); }
        finally { _building = false; }
        var built = _builtThisLoad.ToList();
        _builtThisLoad.Clear();
        WakeAll(built);
    }
}
