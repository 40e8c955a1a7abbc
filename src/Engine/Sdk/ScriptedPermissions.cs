namespace Engine;

/// <summary>Runtime permissions for tests: granted are those in <see cref="Granted"/>.</summary>
public sealed class ScriptedPermissions : IPermissions
{
    public readonly HashSet<string> Granted = new(StringComparer.Ordinal);

    public bool IsGranted(string permission) => Granted.Contains(permission);
}
