using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zorva.Engine.Audio;
using Zorva.Engine.Drive;
using Zorva.Engine.Raylib.Audio;
using Zorva.Engine.Raylib.Fonts;
using Zorva.Engine.Raylib.Input;
using Zorva.Engine.Raylib.Rendering;
using Zorva.Engine.Raylib.Window;
using Zorva.Engine.UI.Typography;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib;

/// <summary>Runs the engine in a desktop window: the frame loop, input, drawing, sound and driver runs.</summary>
/// <remarks>Call <see cref="Run"/> from the main thread with the engine built and its first scene registered.</remarks>
public sealed partial class DesktopHost : IDriveHost, IDisposable
{
    private readonly DesktopOptions _options;
    private readonly FontChain _fonts;
    private readonly Renderer _renderer;
    private readonly OnDemandMixer? _mixer;
    private readonly InputFeeder _input;
    private readonly X11InputWatcher? _watcher;
    private readonly RaylibWindow _window = new();
    private readonly FrameSignature _signature = new();
    private readonly ManualResetEventSlim _never = new(false);
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly List<double> _frameTimes = [];
    private readonly FrameLog? _frameLog;
    private string? _shotPending;
    private bool _paused, _everFocused;
    private Media.Texture? _sidesDrawn;
    private int _sidesVersion;
    private bool _beyondDrawn;

    private DesktopHost(EngineHost engine, DesktopOptions options)
    {
        Engine = engine;
        _options = options;
        engine.Time.DisplayFrameSeconds = 1f / options.FramesPerSecond;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        // Finding and reading the fonts (fontconfig look-ups, font files) needs no window: it runs while the window opens.
        var fonts = FontSearch.Start(options.FontFiles);
        try
        {
            RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
            if (!RL.IsWindowReady())
                throw new InvalidOperationException("The window could not be opened: is there a display (DISPLAY) and OpenGL 3.3?");
        }
        catch
        {
            fonts.Take(engine.Log)?.Dispose();
            throw;
        }
        RL.SetWindowMinSize(150, 267);
        RL.SetExitKey(KeyboardKey.Null); // Escape means "back" to the app, not "close"
        _watcher = options.DrivePath is null ? X11InputWatcher.TryStart(_wake) : null;
        _input = new InputFeeder(_watcher);
        _fonts = fonts.Take(engine.Log) ?? throw fonts.Failure!;
        engine.TextMeasurer = new FontTextMeasurer(_fonts);
        _renderer = new Renderer(_fonts);
        if (options.FrameLogPath is { } frameLog)
            _frameLog = new FrameLog(frameLog);
        engine.Clipboard = new RaylibClipboard();
        engine.Application.MemoryTrimmer = NativeHeap.Compact;
        engine.Window = _window;
        // The device opens with the first sound, beside the loop: until then no stream and no mixing thread run (a still
        // home page), and a sound server that is slow to answer (or never does) holds up no frame.
        if (options.Audio)
            engine.Mixer = _mixer = new OnDemandMixer(OpenAudioDevice, CloseAudioDevice, () => new RaylibMixer(), () => engine.Time.RealSinceStart, engine.Log.Warning);
    }

    private static bool OpenAudioDevice()
    {
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    }

    private static void CloseAudioDevice()
    {
        if (RL.IsAudioDeviceReady())
            RL.CloseAudioDevice();
    }

    /// <inheritdoc/>
    public EngineHost Engine { get; }

    /// <inheritdoc/>
    public bool ShotPending => _shotPending is not null;

    /// <inheritdoc/>
    public string? ShotError { get; private set; }

    /// <summary>Time from process start to the first frame on screen.</summary>
    public TimeSpan? FirstFrame { get; private set; }

    /// <summary>Opens the window, runs frames until it closes, the app quits or the driver run ends; returns the exit code.</summary>
    /// <param name="engine">The engine, with its scenes registered; the host replaces its measurer, mixer and clipboard.</param>
    /// <param name="options">Window, fonts and driver settings.</param>
    /// <param name="output">Where driver steps and figures are printed (standard output when null).</param>
    public static int Run(EngineHost engine, DesktopOptions options, TextWriter? output = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        output ??= Console.Out;
        if (options.DrivePath is { } path)
        {
            IReadOnlyList<DriveStep> steps;
            try
            {
                steps = DriveScript.Parse(File.ReadAllText(path));
            }
            catch (Exception e) when (e is DriveScriptException or IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"FAIL {path}: {e.Message}");
                return 2;
            }
            Directory.CreateDirectory(options.ShotsFolder);
            using var drivenHost = new DesktopHost(engine, options);
            var driver = new DriveRunner(steps, drivenHost, output);
            drivenHost.Loop(driver);
            drivenHost.PrintStats(output);
            return driver.ExitCode;
        }
        using var host = new DesktopHost(engine, options);
        host.Loop(null);
        host.PrintStats(output);
        return 0;
    }

    /// <inheritdoc/>
    public void RequestShot(string name)
    {
        ShotError = null;
        _shotPending = Path.Combine(_options.ShotsFolder, name + ".png");
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // The engine may run on after its window (to let the last requests land): it must not measure text with fonts
        // or play sound on a device that are gone.
        Engine.TextMeasurer = new HeadlessTextMeasurer();
        Engine.Application.MemoryTrimmer = null;
        Engine.Window = new Platform.MemoryWindow(RL.GetScreenWidth(), RL.GetScreenHeight()) { FullScreen = _window.FullScreen };
        if (_mixer is not null)
            Engine.Mixer = new SilentMixer(() => Engine.Time.RealSinceStart);
        _frameLog?.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        _mixer?.Dispose(); // closes the device, now or when one still opening answers
        RL.CloseWindow();
        _watcher?.Dispose();
        _never.Dispose();
        _wake.Dispose();
    }

    // Without an input watcher a covered window is only repainted by this periodic redraw; with one, rarely.
    private double RepaintSeconds => _watcher is null ? 1 : 5;

    private void Loop(DriveRunner? driver)
    {
        // The window's own clock (seconds since it opened), monotonic and precise enough for frame pacing.
        double last = RL.GetTime(), lastDrawn = -1, lastBusy = last;
        int idleFrames = 0, fullFramesOwed = 2;
        (Vector2 Min, Vector2 Max)? lastPart = null;
        var design = new Vector2(Engine.Settings.DesignWidth, Engine.Settings.DesignHeight);
        while (!RL.WindowShouldClose() && !Engine.Application.IsQuitRequested && driver?.Finished != true)
        {
            double now = RL.GetTime();
            double delta = Math.Clamp(now - last, 0, 0.25);
            last = now;
            if (_input.KeyPressed(KeyboardKey.F11))
                _window.FullScreen = !_window.FullScreen;
            UpdatePause();
            var box = Letterbox.Fit(new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()), design);
            if (driver is not null)
            {
                driver.Tick();
                _input.ForgetKeys();
            }
            else
                _input.Feed(Engine.Input, box, design.Y, Engine.Clipboard.GetText, _window.DrawBeyondDesign);
            _mixer?.Update(delta);
            Engine.RunFrame(delta);
            double ranFrame = RL.GetTime();
            var list = Engine.BuildDrawList();
            double listed = RL.GetTime();
            bool resized = RL.IsWindowResized();
            if (resized)
                _signature.Reset();
            // What a screen can show: compared in device pixels, so a sub-pixel drift is drawn only when it reaches one.
            var change = _signature.Compare(list, box.Scale * RL.GetWindowScaleDPI().X, design);
            double compared = RL.GetTime(), rendered = compared;
            bool input = _input.HadActivity || _input.HasQueuedInput;
            bool active = change == FrameChange.Large || input || driver is not null || resized;
            idleFrames = active ? 0 : idleFrames + 1;
            if (change == FrameChange.Large || input)
                lastBusy = now;
            else if (now - lastBusy >= QuietSeconds)
                TrimWhileQuiet();
            // A change confined to part of the frame (a sliding banner) redraws that part; anything else the whole frame,
            // twice, so that both buffers get the new picture.
            var changed = _signature.Changed is { } region ? (Vector2.Max(region.Min, Vector2.Zero), Vector2.Min(region.Max, design)) : default((Vector2, Vector2)?);
            // Drawing past the design's edges is not seen by the comparison's rectangles: such frames are drawn whole.
            bool beyond = _window.DrawBeyondDesign;
            bool local = !beyond && changed is { } inside && Area(inside) <= LocalShare * design.X * design.Y;
            // The side picture lies outside the design, where the frame comparison does not look.
            var sides = _window.SidePicture is { IsReleased: false } picture && !Letterbox.FillsWindow(box, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight())) ? picture : null;
            if (!ReferenceEquals(sides, _sidesDrawn) || (sides is not null && sides.Version != _sidesVersion))
            {
                _sidesDrawn = sides;
                _sidesVersion = sides?.Version ?? 0;
                fullFramesOwed = 2;
            }
            if (beyond != _beyondDrawn)
            {
                _beyondDrawn = beyond;
                fullFramesOwed = 2;
            }
            if ((change == FrameChange.Large && !local) || (beyond && change != FrameChange.None) || resized || _shotPending is not null || _window.CapturePending)
                fullFramesOwed = 2;
            if (driver is not null)
                fullFramesOwed = Math.Max(fullFramesOwed, 1); // a driven run draws every frame, so its frame times are the drawing's
            bool repaint = now - lastDrawn >= RepaintSeconds;
            if (repaint)
                fullFramesOwed = Math.Max(fullFramesOwed, 1);
            bool drawn = fullFramesOwed > 0 || change != FrameChange.None;
            bool shot = drawn && _shotPending is not null;
            if (drawn)
            {
                // A change in place redraws only its rectangle and the one before it: the back buffer holds either the
                // last picture or the one before that.
                var part = fullFramesOwed > 0 ? null : Merge(changed, lastPart);
                lastPart = fullFramesOwed > 0 ? null : changed;
                fullFramesOwed = Math.Max(0, fullFramesOwed - 1);
                RL.BeginDrawing();
                _renderer.Render(list, box, part, sides, beyond);
                if (_shotPending is not null)
                    SaveShot();
                if (part is null)
                    _window.TakeCaptures();
                rendered = RL.GetTime();
                RL.EndDrawing();
                _input.Polled();
                lastDrawn = now;
                if (FirstFrame is null)
                {
                    FirstFrame = ProcessClock.SinceProcessStart();
                    _renderer.Prepare(); // after the first frame is shown, not before it
                }
            }
            double work = RL.GetTime() - now;
            var done = _renderer.TakeWork();
            if (active || change == FrameChange.Small)
            {
                // A frame that writes a driver's screenshot is the tool's, not the app's: it is logged, not counted.
                if (!shot)
                    _frameTimes.Add(work);
                _frameLog?.Write(Engine.Time.FrameCount, now, ranFrame, listed, compared, rendered, now + work, list.Commands.Count, done, drawn, shot);
            }
            bool idle = idleFrames > _options.FramesPerSecond / 2;
            double rate = !idle ? _options.FramesPerSecond
                : change == FrameChange.Small ? Math.Min(_options.FramesPerSecond, SmallChangeFramesPerSecond)
                : _options.IdleFramesPerSecond;
            double target = 1.0 / rate;
            if (drawn && !idle)
                WaitUntil(now + target);
            else
                IdleUntil(now + target, drawn);
            if (RL.WindowShouldClose())
                Engine.Application.Quit(); // closing the window is a quit the app hears about, like its own
        }
    }

    /// <summary>How long the picture must have stood still (a small looping mark aside) and nobody touched anything before
    /// memory is given back: a reader reading a line does not see the pause.</summary>
    public const double QuietSeconds = 1;

    /// <summary>Managed allocation since the last time memory was given back that makes it worth doing again.</summary>
    public const long TrimAfterBytes = 32L << 20;

    private long _allocatedAtTrim;

    private void TrimWhileQuiet()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _allocatedAtTrim < TrimAfterBytes)
            return;
        Engine.Application.TrimMemory();
        _allocatedAtTrim = GC.GetTotalAllocatedBytes();
    }

    /// <summary>Frames per second while only a small looping element moves: its steps stay smooth enough to read.</summary>
    public const int SmallChangeFramesPerSecond = 15;

    /// <summary>Share of the design area up to which a change in place is redrawn as a part of the frame.</summary>
    public const float LocalShare = 0.4f;

    private static float Area((Vector2 Min, Vector2 Max) r) => Math.Max(0, r.Max.X - r.Min.X) * Math.Max(0, r.Max.Y - r.Min.Y);

    private static (Vector2 Min, Vector2 Max)? Merge((Vector2 Min, Vector2 Max)? a, (Vector2 Min, Vector2 Max)? b) =>
        a is not { } x ? b : b is not { } y ? x : (Vector2.Min(x.Min, y.Min), Vector2.Max(x.Max, y.Max));

    private void WaitUntil(double deadline)
    {
        double left = deadline - RL.GetTime();
        if (left > 0.0005)
            _never.Wait(TimeSpan.FromSeconds(left)); // a blocking wait: no core spins between frames
    }

    // While the picture stands still the loop sleeps until the next slow frame, unless input arrives first: the watcher
    // wakes it at once (and keeps every click); without one the window's events are read at the normal frame rate.
    private void IdleUntil(double deadline, bool polled)
    {
        if (_watcher is not null)
        {
            // Exactly one poll between two feeds: a frame that drew has polled already.
            if (!polled)
            {
                RL.PollInputEvents();
                _input.Polled();
                if (WindowActivity())
                    return;
            }
            _watcher.WakeOnMotion = Engine.Input.PointerHeld; // a drag that pauses wakes the loop when it moves on
            if (_input.Collect() || _input.HasQueuedInput)
                return;
            if (RL.IsGamepadAvailable(0))
            {
                WaitSamplingPad(deadline);
            }
            else
            {
                double left = deadline - RL.GetTime();
                if (left > 0.0005)
                    _wake.Wait(TimeSpan.FromSeconds(left));
            }
            _wake.Reset();
            return;
        }
        double slice = 1.0 / _options.FramesPerSecond;
        while (true)
        {
            RL.PollInputEvents();
            _input.Polled();
            if (WindowActivity() || _input.SamplePad())
                return;
            double left = deadline - RL.GetTime();
            if (left <= 0)
                return;
            _never.Wait(TimeSpan.FromSeconds(Math.Min(slice, left)));
        }
    }

    /// <summary>Seconds between two readings of a connected gamepad while the loop sleeps: a pad sends no events that
    /// could wake it, and a press is rarely shorter than this.</summary>
    public const double PadSampleSeconds = 1.0 / 60;

    // Sleeps in short slices, reading the pad after each, until the deadline, a wake or any input.
    private void WaitSamplingPad(double deadline)
    {
        while (true)
        {
            double left = deadline - RL.GetTime();
            if (left <= 0.0005 || _wake.Wait(TimeSpan.FromSeconds(Math.Min(PadSampleSeconds, left))))
                return;
            RL.PollInputEvents();
            _input.Polled();
            if (_input.SamplePad() || WindowActivity())
                return;
        }
    }

    private bool WindowActivity() =>
        RL.GetMouseDelta() != Vector2.Zero || RL.IsMouseButtonDown(MouseButton.Left) != Engine.Input.PointerHeld
        || RL.GetMouseWheelMoveV() != Vector2.Zero || _input.HasQueuedInput || RL.IsWindowResized() || RL.WindowShouldClose();

    private void UpdatePause()
    {
        bool focused = RL.IsWindowFocused();
        _everFocused |= focused;
        // Without a window manager (a bare X server) focus may never come; only minimising pauses then.
        bool paused = RL.IsWindowMinimized() || (_everFocused && !focused);
        if (paused == _paused)
            return;
        _paused = paused;
        Engine.Application.NotifyPause(paused);
    }

    private void SaveShot()
    {
        string path = _shotPending!;
        _shotPending = null;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, path))
                ShotError = $"cannot write {path}";
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private void PrintStats(TextWriter output)
    {
        if (!_options.Stats)
            return;
        var sorted = _frameTimes.Order().ToArray();
        double Percentile(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))] * 1000;
        var (pages, textures) = _renderer.Resources;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first frame {FirstFrame?.TotalMilliseconds:0} ms after start; {sorted.Length} busy frames, work p50 {Percentile(0.5):0.00} ms, p99 {Percentile(0.99):0.00} ms, " +
            $"max {(sorted.Length == 0 ? 0 : sorted[^1] * 1000):0.00} ms, {sorted.Count(t => t > 1.0 / 60)} over 16.7 ms; " +
            $"{pages} glyph pages, {textures} textures on the GPU, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB"));
    }
}
