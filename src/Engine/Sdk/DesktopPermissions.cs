namespace Engine;

/// <summary>A desktop has no runtime permissions to refuse: every one reads as granted.</summary>
public sealed class DesktopPermissions : IPermissions
{
    public static readonly DesktopPermissions Instance = new();

    public bool IsGranted(string permission) => true;
}
