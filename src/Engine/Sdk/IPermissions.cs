namespace Engine;

/// <summary>The device's runtime permissions, by their system names (e.g. "android.permission.READ_PHONE_STATE").</summary>
public interface IPermissions
{
    bool IsGranted(string permission);
}
