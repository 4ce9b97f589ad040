/*
 * Turns the engine's 2D contact and trigger callbacks into events that outside code can subscribe
 * to. Each override forwards its argument to one private delegate field, and the event accessors
 * change that field through two shared compare-and-swap helpers. BaseAnimation attaches this
 * component to loaded objects that have a collider, and Battle then subscribes to the hero's enter
 * events.
 */
using Orvane.Engine;
using Orvane.Engine.Physics;

namespace Pellam;

/// <summary>
/// A <see cref="BaseComponent"/> that also raises the 2D contact and trigger notifications of its
/// scene object as events. Subscribing is safe from several threads at once.
/// </summary>
public class CollisionBehavior : BaseComponent
{
    /// <summary>
    /// Null while nobody is subscribed, which is why the overrides invoke these fields with a null
    /// check.
    /// </summary>
    private Action<Contact2D>? _collisionEnter;
    private Action<Contact2D>? _collisionStay;
    private Action<Contact2D>? _collisionExit;
    private Action<Collider2D>? _triggerEnter;
    private Action<Collider2D>? _triggerStay;
    private Action<Collider2D>? _triggerExit;

    public event Action<Contact2D>? onCollisionEnter2D
    {
        add => Subscribe(ref _collisionEnter, value);
        remove => Unsubscribe(ref _collisionEnter, value);
    }

    public event Action<Contact2D>? onCollisionStay2D
    {
        add => Subscribe(ref _collisionStay, value);
        remove => Unsubscribe(ref _collisionStay, value);
    }

    public event Action<Contact2D>? onCollisionExit2D
    {
        add => Subscribe(ref _collisionExit, value);
        remove => Unsubscribe(ref _collisionExit, value);
    }

    public event Action<Collider2D>? onTriggerEnter2D
    {
        add => Subscribe(ref _triggerEnter, value);
        remove => Unsubscribe(ref _triggerEnter, value);
    }

    public event Action<Collider2D>? onTriggerStay2D
    {
        add => Subscribe(ref _triggerStay, value);
        remove => Unsubscribe(ref _triggerStay, value);
    }

    public event Action<Collider2D>? onTriggerExit2D
    {
        add => Subscribe(ref _triggerExit, value);
        remove => Unsubscribe(ref _triggerExit, value);
    }

    /// <summary>The object's <see cref="CollisionBehavior"/>, added when it has none.</summary>
    public static CollisionBehavior AddIfNotExists(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetOrAddComponent<CollisionBehavior>();
    }

    /// <summary>
    /// Delegate lists are immutable, so a handler that subscribes or unsubscribes during this call
    /// changes only later notifications.
    /// </summary>
    protected override void OnContactBegin(Contact2D contact) => _collisionEnter?.Invoke(contact);

    protected override void OnContactStay(Contact2D contact) => _collisionStay?.Invoke(contact);

    protected override void OnContactEnd(Contact2D contact) => _collisionExit?.Invoke(contact);

    protected override void OnTriggerBegin(Collider2D other) => _triggerEnter?.Invoke(other);

    protected override void OnTriggerStay(Collider2D other) => _triggerStay?.Invoke(other);

    protected override void OnTriggerEnd(Collider2D other) => _triggerExit?.Invoke(other);

    /// <summary>
    /// Retries until no other thread has changed the field between the read and the swap, so no
    /// handler is lost without a lock.
    /// </summary>
    private static void Subscribe<T>(ref T? field, T? value) where T : Delegate
    {
        T? seen = field, current;
        do
        {
            current = seen;
            // If the field held A when read but another thread has made it A+C, the swap fails and
            // returns A+C; the next pass then stores A+C+B.
            seen = Interlocked.CompareExchange(ref field, (T?)Delegate.Combine(current, value), current);
        }
        while (!ReferenceEquals(seen, current));
    }

    private static void Unsubscribe<T>(ref T? field, T? value) where T : Delegate
    {
        T? seen = field, current;
        do
        {
            current = seen;
            // Remove takes out the last matching entry only, yields null once the list is empty,
            // and leaves the list unchanged for an unknown handler.
            seen = Interlocked.CompareExchange(ref field, (T?)Delegate.Remove(current, value), current);
        }
        while (!ReferenceEquals(seen, current));
    }
}
