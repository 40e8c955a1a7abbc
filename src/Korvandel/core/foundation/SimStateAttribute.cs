/// <summary>
/// Marks a field (or property) whose value is simulation state: every peer must hold the same
/// value after each logic frame, so the determinism digest compares it by name.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SimStateAttribute : Attribute
{
}

/// <summary>
/// Marks a field that lives on a simulated type but is not simulation state (drawn values, caches
/// rebuilt from simulated values, pooled bookkeeping, references to scene objects), with the reason.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotSimStateAttribute : Attribute
{
    public NotSimStateAttribute(string why = "") => Why = why;

    public string Why { get; }
}
