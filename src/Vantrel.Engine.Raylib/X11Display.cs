using System.Runtime.InteropServices;

namespace Vantrel.Engine.Raylib;

/// <summary>Checks that an X display can be opened before the window is made (without one, the native window
/// library ends the process), and reads the screen's size.</summary>
public static class X11Display
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr display, int screen);

    /// <summary>True when $DISPLAY names a display that answers; <paramref name="width"/> and
    /// <paramref name="height"/> are then its default screen's size in pixels.</summary>
    public static bool TryProbe(out int width, out int height, out string problem)
    {
        width = height = 0;
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Other systems have no X server; the window library opens their own display.
            width = 1920;
            height = 1080;
            return true;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no display (DISPLAY is not set)";
            return false;
        }
        IntPtr d;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is missing";
            return false;
        }
        if (d == IntPtr.Zero)
        {
            problem = $"cannot open the display {name}";
            return false;
        }
        var screen = XDefaultScreen(d);
        width = XDisplayWidth(d, screen);
        height = XDisplayHeight(d, screen);
        XCloseDisplay(d);
        return true;
    }
}
