using System.Numerics;
using Delvora.Platform.Physics;

namespace Delvora.Platform;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
/// <para>Callback order, per component:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is added to an active object, or when its
/// object is first activated. Components added while a scene or template is being built are
/// woken together after the build, in execution order.</item>
/// <item><see cref="OnEnable"/>: after Awake and at every later activation or enabling.</item>
/// <item><see cref="Start"/>: once, before the component's first fixed step or frame update.</item>
/// <item>Each frame: fixed steps (<see cref="FixedUpdate"/>, then contact callbacks), then
/// <see cref="Update"/>, timed routines, <see cref="LateUpdate"/>, drawing, end-of-frame waits.</item>
/// <item><see cref="OnDisable"/> at deactivation; <see cref="OnDestroy"/> when destroyed, at the end
/// of the frame that asked for it (also when its scene is unloaded).</item>
/// </list>
/// Within each phase, components run by <see cref="ExecutionOrderAttribute"/> and then creation order.
/// </summary>
public abstract class Component
{
    bool enabledFlag = true;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public Engine Engine => gameObject.Engine;
    public Time Time => gameObject.Engine.Time;
    public SharedRandom Random => gameObject.Engine.Random;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsEnabledCalled { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal long Serial { get; private set; }
    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        TypeInfo = ComponentTypeInfo.For(GetType());
        Serial = owner.Engine.NextSerial();
    }

    /// <summary>Enabled components get frame callbacks while their object is active.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
                return;
            enabledFlag = value;
            if (gameObject != null)
                Engine.Lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && gameObject.activeInHierarchy && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>A trigger collider of this object began to overlap <paramref name="other"/> (or the reverse).</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Every fixed step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    internal void Run(Callback which, bool flag)
    {
        switch (which)
        {
            case Callback.Awake: Awake(); break;
            case Callback.OnEnable: OnEnable(); break;
            case Callback.Start: Start(); break;
            case Callback.FixedUpdate: FixedUpdate(); break;
            case Callback.Update: Update(); break;
            case Callback.LateUpdate: LateUpdate(); break;
            case Callback.OnDisable: OnDisable(); break;
            case Callback.OnDestroy: OnDestroy(); break;
            case Callback.ApplicationPause: OnApplicationPause(flag); break;
            case Callback.ApplicationQuit: OnApplicationQuit(); break;
        }
    }

    internal void RunTrigger(ContactPhase phase, Collider2D other)
    {
        switch (phase)
        {
            case ContactPhase.Enter: OnTriggerEnter2D(other); break;
            case ContactPhase.Stay: OnTriggerStay2D(other); break;
            case ContactPhase.Exit: OnTriggerExit2D(other); break;
        }
    }

    internal void RunCollision(ContactPhase phase, Collision2D collision)
    {
        switch (phase)
        {
            case ContactPhase.Enter: OnCollisionEnter2D(collision); break;
            case ContactPhase.Stay: OnCollisionStay2D(collision); break;
            case ContactPhase.Exit: OnCollisionExit2D(collision); break;
        }
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Starts a timed routine owned by this component. Its first step runs at once.</summary>
    public Routine StartCoroutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// Starts a reused routine body (an idle one, from its <see cref="RoutinePool{T}"/>); nothing is
    /// made. It hands out no <see cref="Routine"/>: the same one serves the body's next run.
    /// </summary>
    public void StartCoroutine(ReusableRoutine routine) => Engine.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this object is deactivated or destroyed first.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(Delayed(action, seconds));

    static IEnumerator<Wait> Delayed(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    public GameObject Instantiate(ObjectTemplate template, Vector3 position, float rotationZ = 0f, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotationZ, parent);

    public static void Destroy(GameObject? target) => target?.Engine.Destroy(target);
    public static void Destroy(Component? target) => target?.gameObject.Engine.Destroy(target);

    public GameObject? FindWithTag(string t) => Engine.FindWithTag(t);
    public List<GameObject> FindGameObjectsWithTag(string t) => Engine.FindGameObjectsWithTag(t);

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}
