/*
 * Builds one Xlib ClientMessage event by hand as a byte array and sends it to a window over a
 * display connection that lives only for the call. RequestClose opens the connection, resolves
 * both atoms on it, sends and flushes, then closes it in the finally block even when the send
 * fails. It returns once the request has gone out and does not wait for the window to go, so a
 * caller has to watch for that itself.
 */
using System.Runtime.InteropServices;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>Asks an X11 window to close as a window manager does when its close button is clicked: a
/// WM_DELETE_WINDOW client message, which the window's toolkit turns into its own close request.</summary>
internal static partial class WindowCloser
{
    private const int ClientMessage = 33;
    /// <summary>
    /// Size in bytes of Xlib's XEvent union where a long takes 8 bytes; the offsets in RequestClose
    /// follow that 64-bit layout, padding after each int included.
    /// </summary>
    private const int EventSize = 192;

    public static void RequestClose(ulong window)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException("no X display to send the close request on");
        try
        {
            var message = new byte[EventSize];
            BitConverter.TryWriteBytes(message.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(message.AsSpan(16), 1); // send_event
            BitConverter.TryWriteBytes(message.AsSpan(24), (long)display);
            BitConverter.TryWriteBytes(message.AsSpan(32), window);
            BitConverter.TryWriteBytes(message.AsSpan(40), XInternAtom(display, "WM_PROTOCOLS", 0));
            BitConverter.TryWriteBytes(message.AsSpan(48), 32); // format: longs
            BitConverter.TryWriteBytes(message.AsSpan(56), XInternAtom(display, "WM_DELETE_WINDOW", 0));
            if (XSendEvent(display, window, 0, 0, message) == 0)
                throw new InvalidOperationException("the close request could not be sent");
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, byte[] message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
}
