using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Zorva.Engine.Raylib.Input;

/// <summary>
/// Hears every press and release of the mouse buttons and every key through the X server's raw input events, on a
/// connection of its own and a thread of its own.
/// </summary>
/// <remarks>
/// The window library only keeps the buttons' current state, so a press and release that both arrive between two polls
/// of the window (a quick tap, or any click while the loop sleeps) would leave no trace; here each transition is queued.
/// Raw events are seen wherever the pointer is: the feeder only takes those that happen over the window. Any input also
/// wakes <see cref="Wake"/>, so an idle loop can sleep instead of polling. Without an X server (another platform, a
/// Wayland session) <see cref="TryStart"/> returns null and the host falls back to polling.
/// </remarks>
internal sealed unsafe partial class X11InputWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawKeyPress = 13, XIRawKeyRelease = 14, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIRawMotion = 17;
    private const short PollIn = 1;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly Thread _thread;
    private readonly ConcurrentQueue<(int Button, bool Down)> _buttons = new();
    private volatile bool _stopping;
    private volatile bool _wakeOnMotion;

    private X11InputWatcher(IntPtr display, int opcode, ManualResetEventSlim wake)
    {
        _display = display;
        _opcode = opcode;
        Wake = wake;
        _thread = new Thread(Listen) { IsBackground = true, Name = "X11 input" };
        _thread.Start();
    }

    /// <summary>Set whenever input arrives; the loop resets it before it sleeps on it.</summary>
    public ManualResetEventSlim Wake { get; }

    /// <summary>Whether pointer motion wakes the loop too (while a button is held: a drag); otherwise only buttons and keys do.</summary>
    public bool WakeOnMotion
    {
        get => _wakeOnMotion;
        set => _wakeOnMotion = value;
    }

    /// <summary>Starts listening on the display named by DISPLAY; null where there is none or it lacks XInput 2.</summary>
    public static X11InputWatcher? TryStart(ManualResetEventSlim wake)
    {
        ArgumentNullException.ThrowIfNull(wake);
        if (!OperatingSystem.IsLinux())
            return null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero)
            return null;
        try
        {
            int major = 2, minor = 1;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            foreach (int type in new[] { XIRawKeyPress, XIRawKeyRelease, XIRawButtonPress, XIRawButtonRelease, XIRawMotion })
                bits[type >> 3] |= (byte)(1 << (type & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            _ = XFlush(display);
            return new X11InputWatcher(display, opcode, wake);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ = XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>Takes the next queued transition of any button (1 left, 2 middle, 3 right, 4 and 5 the wheel).</summary>
    public bool TryTake(out int button, out bool down)
    {
        bool taken = _buttons.TryDequeue(out var transition);
        (button, down) = transition;
        return taken;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _stopping = true;
        _thread.Join();
        _ = XCloseDisplay(_display);
    }

    private void Listen()
    {
        int fd = XConnectionNumber(_display);
        byte* ev = stackalloc byte[256]; // an XEvent is 192 bytes
        var poll = new PollFd { Fd = fd, Events = PollIn };
        while (!_stopping)
        {
            // A bounded wait, so that Dispose is heard.
            if (XPending(_display) == 0 && Poll(&poll, 1, 200) <= 0)
                continue;
            while (!_stopping && XPending(_display) > 0)
            {
                _ = XNextEvent(_display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode || XGetEventData(_display, ev) == 0)
                    continue;
                int type = *(int*)(ev + 36);
                IntPtr data = *(IntPtr*)(ev + 48);
                if (type is XIRawButtonPress or XIRawButtonRelease && data != IntPtr.Zero)
                    _buttons.Enqueue((*(int*)((byte*)data + 56), type == XIRawButtonPress));
                XFreeEventData(_display, ev);
                if (type != XIRawMotion || WakeOnMotion)
                    Wake.Set();
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int Poll(PollFd* fds, ulong count, int timeout);
}
