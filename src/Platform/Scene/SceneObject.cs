using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// A thing in a scene (or, as a template, kept outside every scene): a name, a tag, an active flag,
/// a transform and its components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components;
    private string _tag = TagIndex.Untagged;
    private bool _activeSelf = true;

    internal SceneObject(string name, Engine? engine, bool isTemplate, int components = 0)
    {
        _components = new List<Component>(components);
        Name = name;
        Engine = engine;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    /// <summary>A new template: an object tree outside every scene, where nothing runs or meets it.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, isTemplate: true);

    public string Name { get; set; }
    public Transform Transform { get; }
    public bool IsTemplate { get; }
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            if (_destroyed == value) return;
            _destroyed = value;
            ComponentsLiveStateChanged();
        }
    }
    private bool _destroyed;

    /// <summary>
    /// Destroyed after its first <paramref name="gone"/> components were, each of which heard of its own end then: only
    /// a component that was not (one added by a destroyed call) is told again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void MarkDestroyedAfterParts(int gone)
    {
        if (_destroyed) return;
        _destroyed = true;
        for (int i = gone; i < _components.Count; i++)
            if (!_components[i].IsDestroyed) _components[i].LiveStateChanged();
    }

    internal Engine? Engine { get; set; }
    internal long Id { get; set; }
    internal bool Awake { get; set; }
    /// <summary>When it last joined the engine's objects, by the engine's count: the objects stand in this order.</summary>
    internal long Joined { get; set; }
    internal bool SurvivesSceneLoad { get; set; }
    internal bool DestroyQueued { get; set; }
    /// <summary>Counts the lives of a recycled copy, so a destroy asked for in an earlier life can't end a later one.</summary>
    internal int Life { get; set; }
    /// <summary>The template this copy came from, when that template's copies are recycled.</summary>
    internal SceneObject? RecycledFrom { get; set; }
    /// <summary>A routine, a repeating call or a tween was started on this object: something outside may still hold it.</summary>
    internal bool UsedTimers { get; set; }

    /// <summary>
    /// On a template: its copies may be recycled once destroyed, by the same copy and destroy calls. Only for
    /// templates whose copies nothing holds on to after their end (shots, sparks), and whose components keep
    /// no state of their own beyond their copied fields; copies that break either rule are simply not recycled.
    /// </summary>
    public bool RecycleCopies { get; set; }

    public IReadOnlyList<Component> Components => _components;

    // The same list for the engine's own loops, whose foreach then takes no boxed enumerator.
    internal List<Component> ComponentList => _components;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            Engine?.Tags.Retag(this, old);
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and all its parents active too.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public SceneObject? Parent => Transform.Parent?.Object;
    public int ChildCount => Transform.ChildCount;
    public SceneObject GetChild(int index) => Transform.GetChild(index).Object;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>A child of this object, of the same kind (a template's children are template parts).</summary>
    public SceneObject CreateChild(string name)
    {
        if (Engine is not null && !IsTemplate) return Engine.CreateObject(name, this);
        var child = new SceneObject(name, null, isTemplate: true);
        Transform.AttachChildSilently(child.Transform);
        child.RefreshActive();
        return child;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Object = this;
        _components.Add(c);
        NoteShapeChanged();
        if (Awake && Engine is not null) Engine.WakeComponent(c);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        NoteShapeChanged();
    }

    /// <summary>Moves on whenever a component or a child joins or leaves this object or any object below it.</summary>
    internal int ShapeVersion { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void NoteShapeChanged()
    {
        for (var o = this; o is not null; o = o.Parent) o.ShapeVersion++;
    }

    // The one part whose kind handles touches, its place and the count of parts, as of a version of its tree: a clash
    // delivers thousands of touches to the same few hundred objects in one step, each with one such part (a member, a
    // soldier) among several that don't.
    private Behaviour? _soleTouchPart;
    private int _soleTouchPlace, _touchPartsCount;
    private int _touchPartsVersion = -1;

    /// <summary>
    /// The one part whose kind handles touches, with its place and the count of parts, while the parts stand as they
    /// do now; null when there are none or several, or over 64 parts.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Behaviour? SoleTouchPart(out int place, out int count)
    {
        if (_touchPartsVersion != ShapeVersion) FindSoleTouchPart();
        place = _soleTouchPlace;
        count = _touchPartsCount;
        return _soleTouchPart;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FindSoleTouchPart()
    {
        int count = _components.Count, found = 0, place = 0;
        if (count <= 64)
            for (int i = 0; i < count; i++)
                if (_components[i].Facts.HandlesTriggers && found++ == 0) place = i;
        _soleTouchPart = found == 1 ? _components[place].AsBehaviour : null;
        (_soleTouchPlace, _touchPartsCount, _touchPartsVersion) = (place, count, ShapeVersion);
    }

    // On a template: whether its copies need the original-to-copy map, as of which version of its tree.
    private int _remapsVersion = -1;
    private bool _remaps;

    internal bool? KnownRemaps => _remapsVersion == ShapeVersion ? _remaps : null;

    internal void NoteRemaps(bool remaps) => (_remapsVersion, _remaps) = (ShapeVersion, remaps);

    // On a recycled copy: the template it was last found to match, part for part, and both trees' versions then.
    private SceneObject? _matched;
    private int _matchedVersion, _ownVersion;

    /// <summary>Notes that this copy's tree has the shape of <paramref name="template"/>'s, as they both stand now.</summary>
    internal void NoteSameShape(SceneObject template) =>
        (_matched, _matchedVersion, _ownVersion) = (template, template.ShapeVersion, ShapeVersion);

    /// <summary>Whether neither tree has changed shape since <see cref="NoteSameShape"/>: a refill needn't compare them again.</summary>
    internal bool KnownSameShape(SceneObject template) =>
        ReferenceEquals(_matched, template) && _matchedVersion == template.ShapeVersion && _ownVersion == ShapeVersion;

    /// <summary>Makes a destroyed copy stand as a fresh copy of <paramref name="src"/> would, before it wakes again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ResetForReuse(SceneObject src, long id)
    {
        Name = src.Name;
        Id = id;
        // A waiting copy is in no world and no list: nothing keeps a copy of its components' live state to be told.
        _destroyed = false;
        DestroyQueued = false;
        Awake = false;
        SurvivesSceneLoad = false;
        UsedTimers = false;
        Life++;
        _tag = src._tag;
        _activeSelf = src._activeSelf;
        ActiveInHierarchy = true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"\"{Name}\" has no {typeof(T).Name}.");

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first matching component on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first object named <paramref name="name"/> on this tree (this object included).</summary>
    public SceneObject? FindInTree(string name)
    {
        if (Name == name) return this;
        for (int i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).FindInTree(name);
            if (found is not null) return found;
        }
        return null;
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    internal void OnParentChanged() => RefreshActive();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshActive()
    {
        bool now = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        bool changed = now != ActiveInHierarchy;
        ActiveInHierarchy = now;
        if (changed) ComponentsLiveStateChanged();
        if (changed && Awake && Engine is not null && !IsDestroyed)
        {
            foreach (var c in _components.ToArray())
                if (c is Behaviour b) Engine.RefreshBehaviour(b);
            if (!now) Engine.Routines.StopAllOn(this);
        }
        for (int i = 0; i < ChildCount; i++) GetChild(i).RefreshActive();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ComponentsLiveStateChanged()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].LiveStateChanged();
    }

    public override string ToString() => Name;
}

/// <summary>"Is this a live object": false for null and for anything destroyed, also through a scene change.</summary>
public static class Live
{
    public static bool IsLive(this SceneObject? o) => o is not null && !o.IsDestroyed;
    public static bool IsLive(this Component? c) => c is not null && !c.IsDestroyed && !c.Object.IsDestroyed;
    public static bool IsLive(this Transform? t) => t is not null && !t.Object.IsDestroyed;
}
