namespace Engine;

/// <summary>Something attached to a <see cref="GameObject"/>; added only through AddComponent.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    // The owner's transform, one hop nearer: drawing reads it for thousands of renderers a frame.
    private Transform? _transform;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} was created with new; add components with GameObject.AddComponent");

    public Transform Transform => _transform ?? GameObject.Transform;

    /// <summary>The owner's name.</summary>
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        _transform = owner.Transform;
    }

    internal bool IsAttached => _gameObject is not null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{Name} ({GetType().Name})";
}

/// <summary>Update order among behaviours: lower runs first; ties run in creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
