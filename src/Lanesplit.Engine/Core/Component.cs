using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lanesplit.Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
/// <remarks>
/// Lifecycle, in the order the host calls it:
/// <list type="number">
/// <item><c>Awake</c>: once, when the component is created (for a copied template, during the copy, after the
/// whole copy exists; for a scene, after every object of the scene exists). A component on an inactive object
/// is woken when the object first becomes active.</item>
/// <item><c>Start</c>: once, at the start of the first frame after creation in which the component is enabled on
/// an active object, before its first <c>Update</c>.</item>
/// <item>Every frame while enabled and active: physics reports (<c>OnCollisionEnter</c>, <c>OnTriggerEnter</c>),
/// <c>Update</c>, then its coroutines resume, then <c>LateUpdate</c>.</item>
/// <item><c>OnDestroy</c>: once, at the end of the frame in which its object (or the component) was destroyed.
/// Its coroutines end with it.</item>
/// </list>
/// A component created during a frame's updates takes part from the next frame on.
/// </remarks>
// Copies, template revivals and the update lists look a component's kind up by reflection; this keeps what they
// read when the program is trimmed or compiled ahead of time.
[DynamicallyAccessedMembers(Kept)]
public abstract class Component
{
    /// <summary>What reflection reads of every kind of component: its constructor, its public fields and its methods.</summary>
    internal const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The engine instance the component lives in.</summary>
    public GameHost Host => GameObject.Host;

    /// <summary>Whether the component takes part in the frame (updates, coroutines, physics reports).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>True once the component (or its object) has been destroyed; it is never used again.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    /// <summary>Ended, with its entries in the update lists not yet swept out.</summary>
    internal bool Unswept { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Called once when the component is created.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called once before the component's first update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called every frame after every component's update.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called once when the component is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when this object's solid collider first touches another solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called when another collider enters a trigger of this object, or this object's collider enters a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called when <see cref="Enabled"/> changes.</summary>
    protected virtual void OnEnabledChanged() { }

    /// <summary>
    /// Copies what a template's component carries into this fresh copy. The default copies every public
    /// instance field; references to objects and components of the copied hierarchy are pointed at their copies.
    /// Engine components that keep their data in properties override this.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) => ComponentCopier.CopyPublicFields(source, this, map);

    /// <summary>Starts a routine that can wait; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Host.Coroutines.Start(this, routine);

    /// <summary>Stops one routine started by this component.</summary>
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Host.Coroutines.Stop(routine); }

    /// <summary>Stops every routine started by this component.</summary>
    public void StopAllCoroutines() => Host.Coroutines.StopAll(this);

    /// <summary>The first component of a kind on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The first component of a kind on the object or below it, or null.</summary>
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();
}
