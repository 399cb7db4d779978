using System.Collections;

namespace Vantor.Engine;

/// <summary>
/// Game code attached to a scene object. The scene calls Awake at creation, Start before the
/// first Update, Update every frame, OnEnable/OnDisable when shown or hidden; the input router
/// calls the pointer and key handlers.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken { get; set; }

    // True between an OnEnable and its OnDisable, so a handler that shows or hides the tree
    // again cannot make either run twice in a row.
    internal bool Shown { get; private set; }
    internal bool Started { get; set; }
    internal long Order { get; set; }

    /// <summary>Set when this class's Update turned out to be the empty one below: the scene may sleep for it.</summary>
    internal bool UpdateIsEmpty { get; private set; }

    /// <summary>A disabled behaviour gets no Start or Update; its routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (value)
            {
                if (Awoken && GameObject.ActiveInHierarchy)
                {
                    GameObject.Scene.Enabled();
                    CallOnEnable();
                }
            }
            else
            {
                CallOnDisable();
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy;

    public virtual void Awake()
    {
    }

    public virtual void Start()
    {
    }

    /// <summary>
    /// Called every frame. The base does nothing and marks the behaviour as idle, so the scene
    /// can sleep while nothing else runs; an override that needs every frame must not call it.
    /// </summary>
    public virtual void Update() => UpdateIsEmpty = true;

    public virtual void OnEnable()
    {
    }

    public virtual void OnDisable()
    {
    }

    // The pointer handlers and the key handler share one contract (see InputRouter): each returns
    // true when it took the event, which then goes no further.
    public virtual bool OnPointerEnter() => false;

    public virtual bool OnPointerDown() => false;

    public virtual bool OnPointerExit() => false;

    public virtual bool OnPointerUp() => false;

    public virtual bool OnPointerClick() => false;

    /// <summary>A key was pressed: see <see cref="InputRouter"/> for who gets it first.</summary>
    public virtual bool OnKeyDown(Key key) => false;

    /// <summary>Starts a timed routine: its first step runs now, before this call returns.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException(
                $"Cannot start a routine on '{GameObject.Name}' ({GetType().Name}): the object is hidden. Show it with SetActive(true) first.");
        }

        return GameObject.Scene.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllCoroutines() => GameObject.Scene.Routines.StopAll(this);

    internal override void OnAttached() => GameObject.Scene.Register(this);

    internal void CallOnEnable()
    {
        if (!Shown)
        {
            Shown = true;
            OnEnable();
        }
    }

    internal void CallOnDisable()
    {
        if (Shown)
        {
            Shown = false;
            OnDisable();
        }
    }
}
