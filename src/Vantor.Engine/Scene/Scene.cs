using Vantor.Engine.Services;

namespace Vantor.Engine;

/// <summary>
/// The scene: the object tree, its behaviours and routines, the clock, input and services.
/// One <see cref="Tick"/> is one frame:
/// 1. clock; 2. input dispatch (UI first, then scene objects); 3. Start of new behaviours;
/// 4. Update in creation order; 5. due routines; 6. the host draws; 7. end-of-frame routines
/// (<see cref="EndFrame"/>, called by the host after drawing).
/// </summary>
public sealed class Scene
{
    private static Scene? current;

    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    private long nextOrder;
    private bool frameOpen;

    private Scene(ServiceSet services)
    {
        Services = services;
        Clock = new Clock();
        Routines = new RoutineScheduler(Clock);
        Input = new InputRouter(this);
    }

    /// <summary>Raised before a new scene replaces the current one: class-wide game state resets here.</summary>
    public static event Action? Resetting;

    public static Scene Current =>
        current ?? throw new InvalidOperationException("No scene exists yet: call Scene.Create(services) first.");

    public static bool Exists => current is not null;

    public ServiceSet Services { get; }
    public Clock Clock { get; }
    public InputRouter Input { get; }
    public Camera? MainCamera { get; set; }

    /// <summary>The UI root: the first canvas made, unless set otherwise.</summary>
    public Canvas? Canvas { get; set; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Unscaled time of the last frame that had pointer or key input to dispatch (0 before any).</summary>
    public double LastInputTime { get; private set; }

    /// <summary>The UI drag threshold in screen pixels: a press that moves less is a tap.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    internal RoutineScheduler Routines { get; }

    /// <summary>Makes a new, empty current scene with the given services.</summary>
    public static Scene Create(ServiceSet services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Resetting?.Invoke();
        current = new Scene(services);
        ChangeTracker.Touch();
        return current;
    }

    /// <summary>Frame steps 1 to 5. The host draws after it and then calls <see cref="EndFrame"/>.</summary>
    public void Tick(float realDelta)
    {
        if (frameOpen)
        {
            EndFrame();
        }

        frameOpen = true;
        Clock.Advance(realDelta);
        if (Input.HasPending)
        {
            LastInputTime = Clock.UnscaledTime;
        }

        Input.Dispatch();
        StartNew();
        UpdateAll();
        Routines.ResumeDue();
    }

    /// <summary>Frame step 7, after the host has drawn.</summary>
    public void EndFrame()
    {
        if (!frameOpen)
        {
            return;
        }

        frameOpen = false;
        Routines.ResumeEndOfFrame();
    }

    /// <summary>A whole frame without drawing: for headless runs and tests.</summary>
    public void Step(float realDelta)
    {
        Tick(realDelta);
        EndFrame();
    }

    /// <summary>Seconds of real time until something needs a frame: 0 while anything runs per frame.</summary>
    public double SecondsUntilNextWake()
    {
        if (Input.HasPending)
        {
            return 0;
        }

        foreach (var b in behaviours)
        {
            if (b.IsActiveAndEnabled && (!b.Started || BehaviourTypeInfo.HasUpdate(b.GetType())))
            {
                return 0;
            }
        }

        return Routines.SecondsUntilNextWake();
    }

    /// <summary>Every object of the tree, depth first in child order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var list = new List<GameObject>();
        foreach (var root in roots.ToArray())
        {
            root.Transform.CollectSubtree(list);
        }

        return list;
    }

    /// <summary>The first object of the tree with that name, or null.</summary>
    public GameObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    internal void AddRoot(GameObject o)
    {
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }
    }

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    internal void Register(Behaviour b)
    {
        b.Order = nextOrder++;
        behaviours.Add(b);
    }

    internal void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.Awake();
        }

        if (b.Enabled && b.GameObject.ActiveInHierarchy)
        {
            b.OnEnable();
        }
    }

    internal void ActivationChanged(GameObject root, bool wasActiveInHierarchy)
    {
        var now = root.ActiveInHierarchy;
        if (now == wasActiveInHierarchy)
        {
            return;
        }

        var subtree = new List<GameObject>();
        root.Transform.CollectSubtree(subtree);
        foreach (var o in subtree)
        {
            // Children hidden on their own stay as they were.
            if (o != root && !o.ActiveSelf)
            {
                continue;
            }

            if (o != root && !IsActiveUpTo(o, root))
            {
                continue;
            }

            foreach (var c in o.Components.ToArray())
            {
                if (c is not Behaviour b)
                {
                    continue;
                }

                if (now)
                {
                    Wake(b);
                }
                else
                {
                    Routines.StopAll(b);
                    if (b.Awoken && b.Enabled)
                    {
                        b.OnDisable();
                    }
                }
            }
        }

        Input.ObjectHidden();
    }

    internal void SendKey(Key key)
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.IsActiveAndEnabled && BehaviourTypeInfo.HasKeyHandler(b.GetType()))
            {
                b.OnKeyDown(key);
            }
        }
    }

    private static bool IsActiveUpTo(GameObject o, GameObject root)
    {
        for (var t = o.Transform; t is not null && t.GameObject != root; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private void StartNew()
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.Started && b.IsActiveAndEnabled)
            {
                b.Started = true;
                b.Start();
            }
        }
    }

    private void UpdateAll()
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                b.Update();
            }
        }
    }
}
