/*
 * Calls Xlib directly to ask a window to close or to clear the keyboard focus. Both public methods
 * open a connection of their own to the named display, queue a request, flush it and close the
 * connection in a finally block, so no state passes from one call to the next. A display that
 * cannot be opened raises InvalidOperationException before anything is sent.
 */
using System.Runtime.InteropServices;

namespace Vantrel.EndToEnd.Tests;

/// <summary>Asks a window to close the way a window manager does (WM_DELETE_WINDOW), which xdotool cannot; takes the
/// keyboard focus away from every window.</summary>
internal static class X11
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr d, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr d, ulong w, bool propagate, long mask, ref ClientMessage e);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr d);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr d, ulong focus, int revertTo, ulong time);

    /// <summary>Gives the keyboard focus to no window (as a click on another program would take it away).</summary>
    public static void FocusNothing(string display)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open {display}");
        try
        {
            // With the focus set to None, the X server drops key presses until some window is
            // given the focus again.
            XSetInputFocus(d, 0 /* None */, 0, 0 /* CurrentTime */);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>
    /// The offsets follow XClientMessageEvent on 64-bit Linux, where C longs and pointers take 8
    /// bytes: Type fills 4 bytes and Serial starts at 8 after padding. Xlib takes a pointer to the
    /// XEvent union, so the struct is padded to that union's 192 bytes (24 longs).
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        /// <summary>
        /// Format 32 data is passed to Xlib as C longs, so the items lie 8 bytes apart.
        /// </summary>
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    public static void CloseWindow(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open {display}");
        try
        {
            var e = new ClientMessage
            {
                Type = 33, // ClientMessage
                Display = d,
                Window = window,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", false),
                Data1 = 0, // CurrentTime
            };
            // An empty event mask without propagation delivers the event to the client that
            // created the window. That program closes itself when it handles the message, so
            // callers have to wait for its exit.
            XSendEvent(d, window, false, 0, ref e);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
