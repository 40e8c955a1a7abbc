using Engine.RaylibBackend;
using Tests.Shared;

namespace Korvandel.Tests.ui;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;

/// <summary>
/// One game window for every window test of the run: each test takes a fresh world in it. Opening a
/// second window in one process is not reliable on the virtual display's GL driver.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private WindowHost? window;
    private DisplayLock? display;

    /// <summary>The window with a fresh world, the shipped content and frames as fast as they come.</summary>
    public WindowHost Fresh()
    {
        if (window == null)
        {
            display = new DisplayLock();
            window = new WindowHost("Korvandel", WindowRuns.UsualWidth, WindowRuns.UsualHeight);
        }
        else
            window.ResetWorld();
        // A game a test started may have taken the keyboard and left it to no one, and a battle pauses while its
        // window is not in focus: each test starts as a player's window in front.
        window.Focus();
        Time.TargetFrameRate = 1000; // pictures, not timing, are checked here
        Resources.ContentRoot = Resources.DefaultRoot;
        return window;
    }

    public void Dispose()
    {
        window?.Dispose();
        display?.Dispose();
    }
}
