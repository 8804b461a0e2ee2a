using System.Numerics;
using Delvora.Engine.Logging;
using Delvora.Engine.Threading;
using Delvora.Engine.Time;
using Delvora.Engine.Tweens;

namespace Delvora.Engine.Scene;

/// <summary>
/// The live object tree and its frame loop. One <see cref="Step"/> is one frame:
/// <list type="number">
/// <item>the clock advances;</item>
/// <item>Start runs for every behaviour that became active since the last frame (in the order they did);</item>
/// <item>due delayed and repeating calls run, then the BeforeUpdate systems (input);</item>
/// <item>Update runs in scene order (depth first through the roots, components in attach order);</item>
/// <item>systems of the AfterUpdate phase run (navigation, physics contacts), then tweens advance;</item>
/// <item>LateUpdate runs in scene order, then the AfterLateUpdate systems;</item>
/// <item>objects destroyed during the frame get OnDisable and OnDestroy and leave the tree.</item>
/// </list>
/// Objects added during a frame are awoken at once and start at the beginning of the next frame. A behaviour
/// destroyed or deactivated during a frame gets no further calls in it. Per-frame steps run in scene order
/// (depth first through the roots in the order they were added, components in attach order).
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<ISceneSystem> _systems = [];
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<Behaviour> _updateList = [];
    private readonly List<Behaviour> _lateUpdateList = [];
    private readonly List<GameObject> _destroyedObjects = [];
    private readonly List<Component> _destroyedComponents = [];
    private readonly List<Transform> _parentsToCompact = [];
    private readonly Stack<List<Behaviour>> _listPool = new();
    private bool _orderDirty = true;
    private bool _flushing;
    private long _creationCounter;

    public Scene(GameClock clock, GameRandom random, ILog log)
    {
        Clock = clock;
        Random = random;
        Log = log;
        Scheduler = new Scheduler(clock);
        Tweens = new TweenRunner(clock, log);
        OnException = (e, where) => log.Error("Scene", $"{where}: {e}");
    }

    /// <summary>The one thread at a time that may step the scene (checked in Debug); a host that steps it on another
    /// thread than the one that drew it hands it over (<see cref="ThreadOwner.Release"/>).</summary>
    public ThreadOwner Owner { get; init; } = new("the scene");

    public GameClock Clock { get; }

    public GameRandom Random { get; }

    public ILog Log { get; }

    public Scheduler Scheduler { get; }

    public TweenRunner Tweens { get; }

    /// <summary>The active and enabled renderers, for drawing without a walk of the tree.</summary>
    public Rendering.RendererSet Renderers { get; } = new();

    /// <summary>Root objects in scene order.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    public bool IsQuitting { get; private set; }

    /// <summary>Receives exceptions thrown by behaviours; by default they are logged and the frame goes on.</summary>
    public Action<Exception, string> OnException { get; set; }

    public T AddSystem<T>(T system) where T : ISceneSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var system in _systems)
        {
            if (system is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Creates an empty live object under <paramref name="parent"/> (null: a new root).</summary>
    public GameObject CreateObject(string name, Transform? parent = null, bool worldPositionStays = false)
    {
        var go = new GameObject(name);
        Add(go, parent);
        if (worldPositionStays && parent is not null)
        {
            go.Transform.Position = Vector3.Zero;
            go.Transform.Rotation = Quaternion.Identity;
        }

        return go;
    }

    /// <summary>Brings a template tree (not yet in any scene) into the scene as it is, under
    /// <paramref name="parent"/> with its local placement kept, and awakens it if it is active.</summary>
    public GameObject Add(GameObject root, Transform? parent = null) => AddCore(root, parent, worldPositionStays: false);

    internal GameObject AddCore(GameObject root, Transform? parent, bool worldPositionStays)
    {
        if (root.Scene is not null)
        {
            throw new InvalidOperationException($"{root.Name} is already in a scene");
        }

        if (parent is not null && parent.GameObject.Scene != this)
        {
            throw new InvalidOperationException($"{parent.GameObject.Name} is not in this scene");
        }

        var position = root.Transform.Position;
        var rotation = root.Transform.Rotation;
        root.Transform.DetachFromParent();
        Adopt(root);
        Attach(root, parent);
        if (worldPositionStays)
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }

        if (root.ActiveInHierarchy)
        {
            Activate(root);
        }

        return root;
    }

    /// <summary>Copies <paramref name="template"/> (a template or a live object) into the scene under
    /// <paramref name="parent"/>. The copy keeps the template's local placement unless a world position or rotation
    /// is given; it is placed before it is awoken.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null, Vector3? position = null,
        Quaternion? rotation = null)
    {
        if (parent is not null && parent.GameObject.Scene != this)
        {
            throw new InvalidOperationException($"{parent.GameObject.Name} is not in this scene");
        }

        var copy = ObjectCloner.Clone(template);
        Adopt(copy);
        Attach(copy, parent);

        if (position is { } p)
        {
            copy.Transform.Position = p;
        }

        if (rotation is { } r)
        {
            copy.Transform.Rotation = r;
        }

        if (copy.ActiveInHierarchy)
        {
            Activate(copy);
        }

        return copy;
    }

    public T Instantiate<T>(T template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
        where T : Component
    {
        var index = IndexOfComponent(template);
        var copy = Instantiate(template.GameObject, parent, position, rotation);
        return (T)copy.Components[index];
    }

    /// <summary>Marks the object and its descendants destroyed at once; they leave the scene at the end of the frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(go);
        _destroyedObjects.Add(go);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        component.DestroyRequested = true;
        _destroyedComponents.Add(component);
    }

    /// <summary>Every component of type T in the scene, depth first through the roots.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var root in _roots)
        {
            root.CollectComponentsInChildren(result, includeInactive);
        }

        return result;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    public void Step(float realDeltaSeconds)
    {
        Owner.Assert();
        Clock.Advance(realDeltaSeconds);
        RunStartQueue();
        Scheduler.RunDue(OnException);
        RunSystems(SystemPhase.BeforeUpdate);

        RebuildOrderIfDirty();

        // Index loops over the count at entry: objects added while the steps run may be appended, and start next frame.
        var count = _updateList.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _updateList[i];
            if (b.State == ComponentState.Started && b.IsActiveAndEnabled)
            {
                Call(b, static x => x.Update());
            }
        }

        RunSystems(SystemPhase.AfterUpdate);
        Tweens.Step();

        count = _lateUpdateList.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _lateUpdateList[i];
            if (b.State == ComponentState.Started && b.IsActiveAndEnabled)
            {
                Call(b, static x => x.LateUpdate());
            }
        }

        RunSystems(SystemPhase.AfterLateUpdate);
        FlushDestroyed();
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void Pause(bool paused)
    {
        Owner.Assert();
        foreach (var b in FindAll<Behaviour>())
        {
            if (b.State is ComponentState.Awoken or ComponentState.Started)
            {
                Call(b, x => x.OnApplicationPause(paused));
            }
        }
    }

    /// <summary>The application quits: every behaviour gets OnApplicationQuit, then the whole tree is destroyed.</summary>
    public void Quit()
    {
        Owner.Assert();
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        foreach (var b in FindAll<Behaviour>(includeInactive: true))
        {
            if (b.State is ComponentState.Awoken or ComponentState.Started)
            {
                Call(b, static x => x.OnApplicationQuit());
            }
        }

        foreach (var root in _roots.ToArray())
        {
            Destroy(root);
        }

        FlushDestroyed();
    }

    /// <summary>Applies pending destructions now (normally done at the end of each frame).</summary>
    public void FlushDestroyed()
    {
        if (_flushing || (_destroyedObjects.Count == 0 && _destroyedComponents.Count == 0))
        {
            return;
        }

        _flushing = true;
        try
        {
            // Destruction callbacks may destroy more; keep going until nothing is pending.
            while (_destroyedObjects.Count > 0 || _destroyedComponents.Count > 0)
            {
                if (_destroyedComponents.Count > 0)
                {
                    var components = _destroyedComponents.ToArray();
                    _destroyedComponents.Clear();
                    foreach (var c in components)
                    {
                        if (c is Behaviour b)
                        {
                            TearDown(b);
                        }

                        c.State = ComponentState.Destroyed;
                        c.GameObject.RemoveComponent(c);
                    }
                }

                if (_destroyedObjects.Count > 0)
                {
                    var objects = _destroyedObjects.ToArray();
                    _destroyedObjects.Clear();
                    var behaviours = RentList();
                    var rootsRemoved = false;
                    foreach (var go in objects)
                    {
                        behaviours.Clear();
                        go.CollectComponentsInChildren(behaviours, includeInactive: true);
                        foreach (var b in behaviours)
                        {
                            TearDown(b);
                        }

                        var parent = go.Transform.Parent;
                        if (parent is null)
                        {
                            rootsRemoved = true;
                        }
                        else if (!parent.GameObject.IsDestroyed && !parent.NeedsCompaction)
                        {
                            parent.NeedsCompaction = true;
                            _parentsToCompact.Add(parent);
                        }

                        Orphan(go);
                    }

                    ReturnList(behaviours);

                    // One pass per touched list, so that destroying many siblings stays linear.
                    if (rootsRemoved)
                    {
                        _roots.RemoveAll(static g => g.IsDestroyed);
                    }

                    foreach (var parent in _parentsToCompact)
                    {
                        parent.NeedsCompaction = false;
                        parent.RemoveDestroyedChildren();
                    }

                    _parentsToCompact.Clear();
                }
            }

            _updateList.RemoveAll(static b => b.IsDestroyed);
            _lateUpdateList.RemoveAll(static b => b.IsDestroyed);
        }
        finally
        {
            _flushing = false;
        }
    }

    internal void OnComponentAdded(Component component)
    {
        component.CreationIndex = ++_creationCounter;
        if (component is Behaviour { HasFrameHooks: true })
        {
            _orderDirty = true;
        }

        if (component is Behaviour b && component.GameObject.ActiveInHierarchy && !component.GameObject.IsDestroyed)
        {
            ActivateBehaviour(b);
        }
    }

    internal void OnActiveInHierarchyChanged(GameObject go, bool nowActive)
    {
        if (nowActive)
        {
            Activate(go);
        }
        else
        {
            Deactivate(go);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy || b.IsDestroyed || b.State == ComponentState.Created)
        {
            return;
        }

        if (b.Enabled)
        {
            EnableBehaviour(b);
        }
        else
        {
            DisableBehaviour(b);
        }
    }

    internal void OnHierarchyChanged(GameObject go, bool wasActive)
    {
        if (HasFrameHooks(go))
        {
            _orderDirty = true;
        }

        var isActive = go.ActiveInHierarchy;
        if (isActive != wasActive)
        {
            OnActiveInHierarchyChanged(go, isActive);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void AddRootInternal(GameObject go) => _roots.Add(go);

    /// <summary>Puts an adopted tree in place. A new root goes last in scene order, so its per-frame steps are
    /// appended; anything placed inside the tree makes the order be rebuilt.</summary>
    private void Attach(GameObject go, Transform? parent)
    {
        if (parent is null)
        {
            _roots.Add(go);
            if (!_orderDirty)
            {
                CollectOrder(go);
            }
        }
        else
        {
            parent.AttachClonedChild(go.Transform);
            if (HasFrameHooks(go))
            {
                _orderDirty = true;
            }
        }
    }

    private static bool HasFrameHooks(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour { HasFrameHooks: true })
            {
                return true;
            }
        }

        foreach (var child in go.Transform.Children)
        {
            if (HasFrameHooks(child.GameObject))
            {
                return true;
            }
        }

        return false;
    }

    private List<Behaviour> RentList() => _listPool.TryPop(out var list) ? list : [];

    private void ReturnList(List<Behaviour> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    private void Adopt(GameObject go)
    {
        go.Scene = this;
        foreach (var c in go.Components)
        {
            c.CreationIndex = ++_creationCounter;
        }

        foreach (var child in go.Transform.Children)
        {
            Adopt(child.GameObject);
        }
    }

    private void Orphan(GameObject go)
    {
        go.Scene = null;
        foreach (var child in go.Transform.Children)
        {
            Orphan(child.GameObject);
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var child in go.Transform.Children)
        {
            MarkDestroyed(child.GameObject);
        }
    }

    private void Activate(GameObject go)
    {
        // Collect first: awakening may change the tree.
        var behaviours = RentList();
        CollectActive(go, behaviours);
        foreach (var b in behaviours)
        {
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy)
            {
                ActivateBehaviour(b);
            }
        }

        ReturnList(behaviours);
    }

    private static void CollectActive(GameObject go, List<Behaviour> result)
    {
        if (!go.ActiveSelf)
        {
            return;
        }

        foreach (var c in go.Components)
        {
            if (c is Behaviour b && !c.IsRemoved)
            {
                result.Add(b);
            }
        }

        foreach (var child in go.Transform.Children)
        {
            CollectActive(child.GameObject, result);
        }
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (b.State == ComponentState.Created)
        {
            b.State = ComponentState.Awoken;
            Call(b, static x => x.Awake());
        }

        if (b.Enabled && b.IsActiveAndEnabled)
        {
            EnableBehaviour(b);
        }
    }

    private void EnableBehaviour(Behaviour b)
    {
        if (b.IsEnabledInScene)
        {
            return;
        }

        b.IsEnabledInScene = true;
        Call(b, static x => x.OnEnable());
        if (b.State == ComponentState.Awoken && !b.InStartQueue)
        {
            b.InStartQueue = true;
            _startQueue.Add(b);
        }
    }

    private void DisableBehaviour(Behaviour b)
    {
        if (!b.IsEnabledInScene)
        {
            return;
        }

        b.IsEnabledInScene = false;
        Call(b, static x => x.OnDisable());
    }

    private void Deactivate(GameObject go)
    {
        var behaviours = RentList();
        go.CollectComponentsInChildren(behaviours, includeInactive: true);
        foreach (var b in behaviours)
        {
            if (!b.GameObject.ActiveInHierarchy)
            {
                DisableBehaviour(b);
                Scheduler.CancelAll(b);
            }
        }

        ReturnList(behaviours);
    }

    private void TearDown(Behaviour b)
    {
        if (b.State == ComponentState.Destroyed)
        {
            return;
        }

        var wasAwake = b.State is ComponentState.Awoken or ComponentState.Started;
        DisableBehaviour(b);
        Scheduler.CancelAll(b);
        b.State = ComponentState.Destroyed;
        if (wasAwake)
        {
            Call(b, static x => x.OnDestroy());
        }
    }

    private void RunStartQueue()
    {
        // Index loop: behaviours created by a Start start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.State == ComponentState.Awoken && b.IsActiveAndEnabled)
            {
                b.State = ComponentState.Started;
                Call(b, static x => x.Start());
            }
        }

        // Behaviours still waiting (disabled before their first frame) start when they are enabled again.
        var kept = 0;
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.State == ComponentState.Awoken && b.IsActiveAndEnabled)
            {
                _startQueue[kept++] = b;
            }
            else
            {
                b.InStartQueue = false;
            }
        }

        _startQueue.RemoveRange(kept, _startQueue.Count - kept);
    }

    private void RunSystems(SystemPhase phase)
    {
        foreach (var system in _systems)
        {
            if (system.Phase == phase)
            {
                try
                {
                    system.Step(this);
                }
                catch (Exception e)
                {
                    OnException(e, system.GetType().Name);
                }
            }
        }
    }

    private void RebuildOrderIfDirty()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        _updateList.Clear();
        _lateUpdateList.Clear();
        foreach (var root in _roots)
        {
            CollectOrder(root);
        }
    }

    /// <summary>Inactive objects are listed too (and skipped when stepped), so that activation needs no rebuild.</summary>
    private void CollectOrder(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        foreach (var c in go.Components)
        {
            if (c is Behaviour { HasFrameHooks: true } b && !b.IsRemoved)
            {
                if (b.HasUpdate)
                {
                    _updateList.Add(b);
                }

                if (b.HasLateUpdate)
                {
                    _lateUpdateList.Add(b);
                }
            }
        }

        foreach (var child in go.Transform.Children)
        {
            CollectOrder(child.GameObject);
        }
    }

    private static int IndexOfComponent(Component component)
    {
        var components = component.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], component))
            {
                return i;
            }
        }

        throw new InvalidOperationException($"{component} is not attached to its object");
    }

    private void Call(Behaviour b, Action<Behaviour> step)
    {
        try
        {
            step(b);
        }
        catch (Exception e)
        {
            OnException(e, b.ToString());
        }
    }
}
