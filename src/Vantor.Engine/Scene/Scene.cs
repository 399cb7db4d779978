using Vantor.Engine.Services;

namespace Vantor.Engine;

/// <summary>
/// The scene: the object tree, its behaviours and routines, the clock, input and services.
/// One <see cref="Tick"/> is one frame:
/// 1. clock; 2. input dispatch (UI first, then scene objects); 3. Start of new behaviours;
/// 4. Update in creation order; 5. due routines; 6. the host draws; 7. end-of-frame routines
/// (<see cref="EndFrame"/>, called by the host after drawing).
/// Game code finds its scene as <see cref="Current"/>: the scene of the calling flow (a thread
/// and the tasks it starts), set by <see cref="Create"/> and <see cref="Enter"/> and by the
/// scene's own frame steps, so scenes in two hosts (or two games in one test) never meet.
/// </summary>
public sealed class Scene
{
    private static readonly AsyncLocal<Scene?> ambient = new();

    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> behaviours = new();

    // Behaviours not started yet, in creation order: most never wait long, so a frame looks at few.
    private readonly List<Behaviour> unstarted = new();

    // UI fades under way: each frame steps them until they end.
    private readonly List<UiFade> fades = new();

    // Whether one of them may have become active and enabled since the last look.
    private bool startsDue;
    private long nextOrder;
    private bool frameOpen;

    private Scene(ServiceSet services)
    {
        Services = services;
        Clock = new Clock();
        Routines = new RoutineScheduler(Clock);
        Input = new InputRouter(this);
        ScreenFade = new ScreenFade(this);
    }

    /// <summary>The scene of the calling flow.</summary>
    public static Scene Current =>
        ambient.Value ?? throw new InvalidOperationException("No scene exists yet: call Scene.Create(services) first.");

    /// <summary>Whether the calling flow has a scene.</summary>
    public static bool Exists => ambient.Value is not null;

    /// <summary>The scene of the calling flow, or null.</summary>
    public static Scene? Ambient => ambient.Value;

    public ServiceSet Services { get; }

    /// <summary>This scene's count of visible changes.</summary>
    public ChangeTracker Changes { get; } = new();
    public Clock Clock { get; }
    public InputRouter Input { get; }
    public Camera? MainCamera { get; set; }

    /// <summary>The fade of the whole picture after a change (a theme, a level start) that the host draws.</summary>
    public ScreenFade ScreenFade { get; }

    /// <summary>The UI root: the first canvas made, unless set otherwise.</summary>
    public Canvas? Canvas { get; set; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>The last size given to <see cref="SetScreenSize"/>.</summary>
    public ScreenSize ScreenSize { get; private set; }

    /// <summary>Raised by <see cref="SetScreenSize"/> after the canvas and camera follow the new size.</summary>
    public event Action<ScreenSize>? ScreenSizeChanged;

    /// <summary>The UI drag threshold in screen pixels: a press that moves less is a tap.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    internal RoutineScheduler Routines { get; }

    /// <summary>Every behaviour made, in creation order.</summary>
    internal List<Behaviour> Behaviours => behaviours;

    internal SceneLocals Locals { get; } = new();

    /// <summary>Makes a new, empty scene with the given services, current for the calling flow.</summary>
    public static Scene Create(ServiceSet services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var scene = new Scene(services);
        ambient.Value = scene;
        scene.Changes.Touch();
        return scene;
    }

    /// <summary>
    /// Makes this the current scene of the calling flow; disposing the scope brings back the one
    /// before. Left undisposed, this stays current.
    /// </summary>
    public Scope Enter() => new(this);

    /// <summary>
    /// Frame steps 1 to 5. The host draws after it and then calls <see cref="EndFrame"/>. A frame
    /// counts at most <paramref name="longestDelta"/> (by default <see cref="Clock.MaxFrameDelta"/>):
    /// a host that slept on purpose until a later tick passes the length of its sleep and more.
    /// </summary>
    public void Tick(float realDelta, float longestDelta = Clock.MaxFrameDelta)
    {
        using var scope = Enter();
        if (frameOpen)
        {
            EndFrame();
        }

        frameOpen = true;
        Clock.Advance(realDelta, longestDelta);
        Input.Dispatch();
        StartNew();
        UpdateAll();
        Routines.ResumeDue();
        StepFades();
    }

    /// <summary>Frame step 7, after the host has drawn.</summary>
    public void EndFrame()
    {
        if (!frameOpen)
        {
            return;
        }

        using var scope = Enter();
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
        if (Input.HasPending || fades.Count > 0 || ScreenFade.Running)
        {
            return 0;
        }

        foreach (var b in behaviours)
        {
            if ((!b.Started || !b.UpdateIsEmpty) && b.IsActiveAndEnabled)
            {
                return 0;
            }
        }

        return Routines.SecondsUntilNextWake();
    }

    /// <summary>
    /// What keeps the scene from sleeping a whole frame or more, for tests and diagnostics:
    /// the first behaviour with an Update to run or routine waiting on the next frame
    /// ("object/Type" or "object/Type routine body"), else null.
    /// </summary>
    public string? WhatWakes()
    {
        if (Input.HasPending)
        {
            return "input";
        }

        foreach (var b in behaviours)
        {
            if ((!b.Started || !b.UpdateIsEmpty) && b.IsActiveAndEnabled)
            {
                return $"{b.GameObject.Name}/{b.GetType().Name}{(b.Started ? "" : " (not started)")}";
            }
        }

        return Routines.WhatWakes();
    }

    /// <summary>
    /// The window's drawing area changed (or is first known): the canvas takes the new pixel
    /// size, the main camera its aspect, and then <see cref="ScreenSizeChanged"/> is raised.
    /// </summary>
    public void SetScreenSize(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0)
        {
            return;
        }

        using var scope = Enter();
        Canvas?.SetScreenSize(pixelWidth, pixelHeight);
        if (MainCamera is { } camera)
        {
            camera.Aspect = pixelWidth / (float)pixelHeight;
        }

        var logical = Canvas?.LogicalSize ?? new System.Numerics.Vector2(pixelWidth, pixelHeight);
        ScreenSize = new ScreenSize(logical.X, logical.Y, pixelWidth, pixelHeight);
        ScreenSizeChanged?.Invoke(ScreenSize);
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

    internal int RootIndex(GameObject o) => roots.IndexOf(o);

    internal void MoveRoot(GameObject o, int index)
    {
        var from = roots.IndexOf(o);
        var to = Math.Clamp(index, 0, roots.Count - 1);
        if (from < 0 || from == to)
        {
            return;
        }

        roots.RemoveAt(from);
        roots.Insert(to, o);
        Changes.Touch();
    }

    internal void Register(Behaviour b)
    {
        b.Order = nextOrder++;
        behaviours.Add(b);
        unstarted.Add(b);
        startsDue = true;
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
            b.CallOnEnable();
        }
    }

    internal void ActivationChanged(GameObject root, bool wasActiveInHierarchy)
    {
        var now = root.ActiveInHierarchy;
        if (now == wasActiveInHierarchy)
        {
            return;
        }

        startsDue = true;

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
                else if (!b.GameObject.ActiveInHierarchy)
                {
                    // A handler earlier in this pass may have shown the object again.
                    Routines.StopAll(b);
                    b.CallOnDisable();
                }
            }
        }

        Input.ObjectHidden();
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

    internal void StartFade(UiFade fade) => fades.Add(fade);

    private void StepFades()
    {
        ScreenFade.Step();
        for (var i = fades.Count - 1; i >= 0; i--)
        {
            if (!fades[i].Step())
            {
                fades.RemoveAt(i);
            }
        }
    }

    /// <summary>A behaviour was enabled: it starts at the next frame if its object is active.</summary>
    internal void Enabled() => startsDue = true;

    private void StartNew()
    {
        if (!startsDue)
        {
            return;
        }

        startsDue = false;
        // Those made by a Start wait for the next frame; the ones still hidden stay in line.
        var count = unstarted.Count;
        var waiting = 0;
        for (var i = 0; i < count; i++)
        {
            var b = unstarted[i];
            if (b.IsActiveAndEnabled)
            {
                b.Started = true;
                b.Start();
            }
            else
            {
                unstarted[waiting++] = b;
            }
        }

        unstarted.RemoveRange(waiting, count - waiting);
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

    /// <summary>The time a scene is current, from <see cref="Enter"/> until disposed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly Scene? previous;
        private readonly bool changed;

        internal Scope(Scene scene)
        {
            previous = ambient.Value;
            changed = previous != scene;
            if (changed)
            {
                ambient.Value = scene;
            }
        }

        public void Dispose()
        {
            if (changed)
            {
                ambient.Value = previous;
            }
        }
    }
}
