/*
 * Supplies the components through which the lifecycle and scene tests observe callbacks.
 */
namespace Engine.Tests.Scene;

/// <summary>Records its callbacks into a shared journal as "name:Callback".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Shared by all probes and never emptied here; a test must clear it.
    /// </summary>
    public static readonly List<string> Journal = new();
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnAwake;

    private void Note(string what) => Journal.Add($"{Name}:{what}");

    /// <summary>
    /// Notes first, so whatever the hook triggers lands after this entry.
    /// </summary>
    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// Runs before plain probes, whenever it was created.
/// </summary>
[ExecutionOrder(-100)]
public class EarlyProbe : Probe;
