using System.Runtime.InteropServices;

namespace Korvandel.Tests.ui;

/// <summary>
/// The virtual display as a player's desk: finds a process's window, raises and focuses it, and moves the mouse,
/// clicks and presses keys through the display server's test extension, so the events reach the game the way a
/// real mouse and keyboard do (through the window's own input). Also reads back what the screen shows of a window.
/// </summary>
public sealed unsafe class X11Desktop : IDisposable
{
    private readonly IntPtr display;
    private readonly ulong root;

    // A failed request (a window gone between the list and the call) must not end the test process, as the
    // library's default handler does.
    private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;
    private static bool s_handlerSet;

    public X11Desktop()
    {
        display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException("cannot open the display " + Environment.GetEnvironmentVariable("DISPLAY"));
        if (!s_handlerSet)
        {
            XSetErrorHandler(IgnoreErrors);
            s_handlerSet = true;
        }
        root = XDefaultRootWindow(display);
    }

    /// <summary>The top-most mapped window the process <paramref name="pid"/> opened, or 0.</summary>
    public ulong WindowOf(int pid) => WindowOf(p => p == pid);

    /// <summary>The top-most mapped window of a process that <paramref name="owner"/> accepts, or 0.</summary>
    public ulong WindowOf(Func<int, bool> owner)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", false);
        ulong found = 0;
        if (XQueryTree(display, root, out _, out _, out var children, out uint count) == 0)
            return 0;
        try
        {
            var list = (ulong*)children;
            for (uint i = 0; i < count; i++) // bottom to top: the last match is on top
            {
                var w = list[i];
                if (!IsViewable(w))
                    continue;
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, false, 6 /* CARDINAL */, out _, out int format, out ulong items, out _, out var data) != 0)
                    continue;
                if (data != IntPtr.Zero)
                {
                    if (format == 32 && items == 1 && owner((int)*(ulong*)data))
                        found = w;
                    XFree(data);
                }
            }
        }
        finally
        {
            if (children != IntPtr.Zero)
                XFree(children);
        }
        return found;
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the process's window.</summary>
    public ulong WaitForWindow(int pid, TimeSpan timeout) => WaitForWindow(p => p == pid, timeout);

    /// <summary>Waits up to <paramref name="timeout"/> for a window of a process that <paramref name="owner"/> accepts.</summary>
    public ulong WaitForWindow(Func<int, bool> owner, TimeSpan timeout, Func<bool>? stillRunning = null)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && (stillRunning?.Invoke() ?? true))
        {
            var w = WindowOf(owner);
            if (w != 0)
                return w;
            Thread.Sleep(100);
        }
        return 0;
    }

    private bool IsViewable(ulong w)
    {
        var attributes = stackalloc byte[256]; // XWindowAttributes is 136 bytes on 64-bit
        if (XGetWindowAttributes(display, w, attributes) == 0)
            return false;
        return *(int*)(attributes + MapStateOffset) == 2; // IsViewable
    }

    // Six ints (x to depth), visual and root, four ints (class to backing_store), backing_planes and
    // backing_pixel, save_under (padded), colormap, map_installed, then map_state (64-bit layout).
    private const int MapStateOffset = 92;

    /// <summary>Puts the window on top and gives it the keyboard.</summary>
    public void Focus(ulong window)
    {
        XRaiseWindow(display, window);
        XSetInputFocus(display, window, 2 /* RevertToParent */, 0);
        XSync(display, false);
    }

    /// <summary>The window's top-left corner on the screen.</summary>
    public (int X, int Y) Origin(ulong window)
    {
        XTranslateCoordinates(display, window, root, 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>Moves the pointer to a point of the window, counted from its top-left corner.</summary>
    public void MoveTo(ulong window, int x, int y)
    {
        var (ox, oy) = Origin(window);
        XTestFakeMotionEvent(display, -1, ox + x, oy + y, 0);
        XSync(display, false);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(display, 1, down, 0);
        XSync(display, false);
    }

    /// <summary>
    /// Clicks at a point of the game's screen (pixels, y up as the UI counts them), the game running a few frames
    /// between the move, the press and the release as it would under a player's hand.
    /// </summary>
    public void ClickAt(ulong window, System.Numerics.Vector2 at, Action<int> frames)
    {
        Focus(window); // another test run's window may have opened over this one
        MoveTo(window, (int)at.X, Application.ScreenHeight - (int)at.Y);
        frames(3);
        Button(down: true);
        frames(2);
        Button(down: false);
    }

    /// <summary>Presses or lets go of the key of an X key symbol (a letter or digit is its own code).</summary>
    public void Key(ulong keysym, bool down)
    {
        var code = XKeysymToKeycode(display, keysym);
        if (code == 0)
            throw new InvalidOperationException($"the display has no key for symbol 0x{keysym:x}");
        XTestFakeKeyEvent(display, code, down, 0);
        XSync(display, false);
    }

    /// <summary>Asks the window to close, as a window manager's close button does.</summary>
    public void RequestClose(ulong window)
    {
        var e = stackalloc long[24]; // XClientMessageEvent in an XEvent
        e[0] = 33; // ClientMessage
        e[4] = (long)window;
        e[5] = (long)XInternAtom(display, "WM_PROTOCOLS", false);
        e[6] = 32; // format
        e[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", false);
        XSendEvent(display, window, false, 0, e);
        XSync(display, false);
    }

    public const ulong Return = 0xff0d;
    public const ulong Escape = 0xff1b;

    /// <summary>The colour the screen shows at a point of the window, counted from its top-left corner.</summary>
    public Color PixelOf(ulong window, int x, int y)
    {
        var image = XGetImage(display, window, x, y, 1, 1, ulong.MaxValue, 2 /* ZPixmap */);
        if (image == IntPtr.Zero)
            throw new InvalidOperationException($"cannot read the window at {x},{y}");
        try
        {
            ulong p = XGetPixel(image, 0, 0);
            return new Color(((p >> 16) & 255) / 255f, ((p >> 8) & 255) / 255f, (p & 255) / 255f, 1f);
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    public void Dispose() => XCloseDisplay(display);

    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, ulong w, ulong property, long offset, long length, bool delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, ulong w, byte* attributes);
    [DllImport(X11)] private static extern int XRaiseWindow(IntPtr display, ulong w);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, ulong w, int revertTo, ulong time);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern bool XTranslateCoordinates(IntPtr display, ulong src, ulong dest, int x, int y, out int dx, out int dy, out ulong child);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, ulong w, bool propagate, long mask, long* e);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, ulong d, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] private static extern ulong XGetPixel(IntPtr image, int x, int y);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
}
