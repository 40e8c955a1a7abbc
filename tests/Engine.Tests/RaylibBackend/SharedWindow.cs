using Engine.RaylibBackend;
using Raylib_cs;
using Tests.Shared;

namespace Engine.Tests.RaylibBackend;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>;

/// <summary>
/// One window for every window test of the run, each test taking a fresh world in it at the size it asks for:
/// opening a second window in one process is not reliable on the virtual display's GL driver.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    private WindowHost? _window;
    private DisplayLock? _display;

    public WindowHost Open(int width, int height)
    {
        if (_window == null)
        {
            _display = new DisplayLock();
            _window = new WindowHost("Korvandel", width, height);
            return _window;
        }
        _window.ResetWorld();
        if (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
        {
            _window.Resize(width, height);
            // The display answers a resize in its own time: run empty frames until it has, then start afresh.
            for (int i = 0; i < 120 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
                _window.RunFrame();
            Assert.True(Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height,
                $"the window stayed {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}, {width} x {height} asked");
            _window.RunFrame();
            _window.ResetWorld();
        }
        return _window;
    }

    public void Dispose()
    {
        _window?.Dispose();
        _display?.Dispose();
    }
}
