namespace Engine;

/// <summary>
/// The outside services the game calls: the store's login and compliance, rewarded adverts, runtime permissions and
/// crash reporting. Each fresh world starts with the desktop stand-ins, which need no key and reach no server; tests
/// put in scripted ones.
/// </summary>
public static class Sdk
{
    public static IStoreSdk Store { get; set; } = new DesktopStoreSdk();
    public static IAdvertSdk Adverts { get; set; } = new DesktopAdvertSdk();
    public static IPermissions Permissions { get; set; } = DesktopPermissions.Instance;
    public static ICrashReporter CrashReporter { get; set; } = new DesktopCrashReporter();

    internal static void Reset()
    {
        Store = new DesktopStoreSdk();
        Adverts = new DesktopAdvertSdk();
        Permissions = DesktopPermissions.Instance;
        CrashReporter = new DesktopCrashReporter();
    }
}
