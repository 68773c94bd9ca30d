using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zorva.Engine.Drive;
using Zorva.Engine.Raylib.Audio;
using Zorva.Engine.Raylib.Fonts;
using Zorva.Engine.Raylib.Input;
using Zorva.Engine.Raylib.Rendering;
using Zorva.Engine.Raylib.Window;
using Zorva.Engine.Testing.Drive;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib;

/// <summary>Runs the engine in a desktop window: the frame loop, input, drawing, sound and driver runs.</summary>
/// <remarks>Call <see cref="Run"/> from the main thread with the engine built and its first scene registered.</remarks>
public sealed partial class DesktopHost : IDriveHost, IDisposable
{
    private readonly DesktopOptions _options;
    private readonly FontChain _fonts;
    private readonly Renderer _renderer;
    private readonly RaylibMixer? _mixer;
    private readonly InputFeeder _input = new();
    private readonly FrameSignature _signature = new();
    private readonly ManualResetEventSlim _never = new(false);
    private readonly List<double> _frameTimes = [];
    private string? _shotPending;
    private bool _paused, _everFocused;

    private DesktopHost(EngineHost engine, DesktopOptions options)
    {
        Engine = engine;
        _options = options;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: is there a display (DISPLAY) and OpenGL 3.3?");
        RL.SetWindowMinSize(150, 267);
        RL.SetExitKey(KeyboardKey.Null); // Escape means "back" to the app, not "close"
        _fonts = FontChain.Discover(options.FontFiles, engine.Log);
        engine.TextMeasurer = new FontTextMeasurer(_fonts);
        _renderer = new Renderer(_fonts);
        engine.Clipboard = new RaylibClipboard();
        if (options.Audio)
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady())
                engine.Mixer = _mixer = new RaylibMixer();
            else
                engine.Log.Warning("No audio device: the app runs silently.");
        }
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
        _renderer.Dispose();
        _fonts.Dispose();
        if (_mixer is not null)
        {
            _mixer.Dispose();
            RL.CloseAudioDevice();
        }
        else if (_options.Audio && RL.IsAudioDeviceReady())
        {
            RL.CloseAudioDevice();
        }
        RL.CloseWindow();
        _never.Dispose();
    }

    private void Loop(DriveRunner? driver)
    {
        // The window's own clock (seconds since it opened), monotonic and precise enough for frame pacing.
        double last = RL.GetTime(), lastDrawn = -1;
        int idleFrames = 0;
        var design = new Vector2(Engine.Settings.DesignWidth, Engine.Settings.DesignHeight);
        while (!RL.WindowShouldClose() && !Engine.Application.IsQuitRequested && driver?.Finished != true)
        {
            double now = RL.GetTime();
            double delta = Math.Clamp(now - last, 0, 0.25);
            last = now;
            if (RL.IsKeyPressed(KeyboardKey.F11))
                RL.ToggleBorderlessWindowed();
            UpdatePause();
            var box = Letterbox.Fit(new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()), design);
            if (driver is not null)
                driver.Tick();
            else
                _input.Feed(Engine.Input, box, design.Y, Engine.Clipboard.GetText);
            _mixer?.Update(delta);
            Engine.RunFrame(delta);
            var list = Engine.BuildDrawList();
            bool same = _signature.SameAsLast(list);
            bool active = !same || _input.HadActivity || driver is not null || RL.IsWindowResized();
            idleFrames = active ? 0 : idleFrames + 1;
            // A still picture is drawn once more (both buffers), then only once a second in case the window was covered.
            bool drawn = idleFrames < 2 || _shotPending is not null || now - lastDrawn >= 1;
            if (drawn)
            {
                RL.BeginDrawing();
                _renderer.Render(list, box);
                if (_shotPending is not null)
                    SaveShot();
                RL.EndDrawing();
                lastDrawn = now;
                FirstFrame ??= ProcessClock.SinceProcessStart();
            }
            double work = RL.GetTime() - now;
            if (active)
                _frameTimes.Add(work);
            bool idle = idleFrames > _options.FramesPerSecond / 2;
            double target = 1.0 / (idle ? _options.IdleFramesPerSecond : _options.FramesPerSecond);
            if (drawn)
                WaitUntil(now + target);
            else
                IdleUntil(now + target);
            if (RL.WindowShouldClose())
                Engine.Application.Quit(); // closing the window is a quit the app hears about, like its own
        }
    }

    private void WaitUntil(double deadline)
    {
        double left = deadline - RL.GetTime();
        if (left > 0.0005)
            _never.Wait(TimeSpan.FromSeconds(left)); // a blocking wait: no core spins between frames
    }

    // While the picture stands still the window's events are still read at the normal rate, so that a quick click
    // wakes the loop at once instead of waiting out the slow idle frame (and is not lost between two reads).
    private void IdleUntil(double deadline)
    {
        double slice = 1.0 / _options.FramesPerSecond;
        while (true)
        {
            RL.PollInputEvents();
            if (RL.GetMouseDelta() != Vector2.Zero || RL.IsMouseButtonDown(MouseButton.Left) != Engine.Input.PointerHeld
                || RL.GetMouseWheelMoveV() != Vector2.Zero || RL.GetKeyPressed() != 0 || RL.IsWindowResized() || RL.WindowShouldClose())
                return;
            double left = deadline - RL.GetTime();
            if (left <= 0)
                return;
            _never.Wait(TimeSpan.FromSeconds(Math.Min(slice, left)));
        }
    }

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
            $"first frame {FirstFrame?.TotalMilliseconds:0} ms after start; {sorted.Length} busy frames, work p50 {Percentile(0.5):0.00} ms, p99 {Percentile(0.99):0.00} ms; " +
            $"{pages} glyph pages, {textures} textures on the GPU, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB"));
    }
}
