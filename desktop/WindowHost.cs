using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Audio;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Input;
using Talvorin.Desktop.Overlays;
using Talvorin.Desktop.Rendering;
using Talvorin.Desktop.Text;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.World;

namespace Talvorin.Desktop;

/// <summary>
/// Runs the engine in a desktop window. Each frame the game advances by what <see cref="HostOptions.FrameTimes"/>
/// makes of the real time since the previous frame (by default the real time, clamped so a stall does not
/// run a burst of fixed steps). The host samples the pointer, keys and gamepad into the <see cref="LiveInput"/>
/// it was given (the engine reads whatever source the caller installed, e.g. a recorder wrapped around that
/// LiveInput); with no LiveInput (a replay) it feeds nothing and ignores taps on the game's buttons, keeping
/// only its own keys: Esc pause menu, F11 fullscreen, F12 screenshot, F3 frame times, and closing the window.
/// </summary>
public sealed class WindowHost
{
    private const float StartupMessageSeconds = 8f;
    private const float ToastSeconds = 2.2f;

    private readonly Engine _engine;
    private readonly LiveInput? _live;
    private readonly HostOptions _options;
    private readonly IFrameTimes _frameTimes;
    private readonly DesktopInput _input = new();
    private readonly Stopwatch _clock = new();
    private readonly PauseMenu _menu = new();
    private readonly Messages _messages = new();
    private readonly StatsOverlay _stats;
    private readonly Screenshots _screenshots;
    private readonly MemoryReport _memory = MemoryReport.FromEnvironment();
    private AudioPlayer? _audio;
    private int _appliedFps = -1;
    private SceneRenderer? _renderer;
    private HudRenderer? _hud;
    private FontAtlas? _font;
    private bool _ran;
    private bool _focused = true;
    private bool _quitChosen;
    private Button? _heldButton;

    /// <param name="engine">The game's engine, started or not (the first tick starts it).</param>
    /// <param name="liveInput">Where the host writes the player's input each frame; null when the engine plays a recording.</param>
    /// <param name="options">Window and run settings.</param>
    public WindowHost(Engine engine, LiveInput? liveInput, HostOptions options)
    {
        _engine = engine;
        _live = liveInput;
        _options = options;
        _frameTimes = options.FrameTimes ?? (options.ScreenshotPath != null ? new FixedFrameTimes(FixedFrameTimes.Default) : new RealFrameTimes());
        _stats = new StatsOverlay(options.ShowStats);
        _screenshots = new Screenshots(options.DataFolder);
        _curtain = new LoadingCurtain(engine);
    }

    private readonly LoadingCurtain _curtain;

    /// <summary>Timings of the frames run so far.</summary>
    public FrameStats Stats { get; } = new();

    public long FramesRendered { get; private set; }

    public bool IsMenuOpen => _menu.IsOpen;

    /// <summary>The renderer, once the window is open (its <see cref="SceneRenderer.Lighting"/> can be tuned).</summary>
    public SceneRenderer? Renderer => _renderer;

    /// <summary>Called once the window and renderer exist, before the first frame.</summary>
    public event Action<WindowHost>? Opened;

    /// <summary>Called after each frame is drawn, before it is shown (tests read the layout here).</summary>
    public event Action<WindowHost>? FrameDrawn;

    /// <summary>Where the host's message box lay in the latest frame (empty when none is shown).</summary>
    internal ScreenRect MessageRect => _messages.LastRect;

    internal SceneCollector? Collected => _renderer?.Collected;

    private bool ScreenshotMode => _options.ScreenshotPath != null;

    private int? FrameLimit => ScreenshotMode ? Math.Max(1, _options.ScreenshotFrames) : _options.FrameLimit;

    /// <summary>Shows a message to the player for a few seconds (a problem with their saved progress, ...).</summary>
    public void ShowMessage(string text) => ShowMessage(text, StartupMessageSeconds);

    private void ShowMessage(string text, float seconds) => _messages.Show(text, seconds, Now);

    /// <summary>Opens the window and runs until it closes; returns the process exit code.</summary>
    public int Run()
    {
        if (_ran) throw new InvalidOperationException("A window host runs once.");
        _ran = true;
        // The window shows one session: between frames too (the frame-rate choice, the HUD) it is the current one.
        using var session = _engine.Services.Enter();
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Antialiasing ?? !DisplayCheck.LikelySoftwareRendering()) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return 1;
        }
        try
        {
            Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
            WindowIcon.Apply();
            if (_options.FitToScreen) FitToScreen();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(Math.Max(0, _options.TargetFps));
            _font = FontAtlas.Load();
            _renderer = new SceneRenderer(_font);
            _hud = new HudRenderer(_font, _renderer);
            if (_options.Sound) _audio = new AudioPlayer();
            _clock.Start();
            if (!string.IsNullOrEmpty(_options.StartupMessage)) ShowMessage(_options.StartupMessage, StartupMessageSeconds);
            Opened?.Invoke(this);
            return Loop();
        }
        finally
        {
            _audio?.Dispose();
            _audio = null;
            _renderer?.Dispose();
            _font?.Dispose();
            _renderer = null;
            Raylib.CloseWindow();
        }
    }

    /// <summary>Shrinks the window to fit the monitor it opened on and centres it there.</summary>
    private void FitToScreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var fitted = WindowSize.Fit(_options.Width, _options.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (fitted.Width == Raylib.GetScreenWidth() && fitted.Height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (Raylib.GetMonitorWidth(monitor) - fitted.Width) / 2, (int)origin.Y + (Raylib.GetMonitorHeight(monitor) - fitted.Height) / 2);
    }

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Follows the game's frame-rate setting, unless the host runs uncapped (benchmarks).</summary>
    private void ApplyFrameRateCap()
    {
        var wanted = FrameRateCap.TargetFrameRate;
        if (_options.TargetFps <= 0 || wanted <= 0 || wanted == _appliedFps) return;
        _appliedFps = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    private int Loop()
    {
        var ticksToMs = 1000.0 / Stopwatch.Frequency;
        var previousStart = 0L;
        while (true)
        {
            var frameStart = Stopwatch.GetTimestamp();
            var realSeconds = previousStart == 0 ? FixedFrameTimes.Default : (frameStart - previousStart) / (double)Stopwatch.Frequency;
            previousStart = frameStart;
            if (Raylib.WindowShouldClose() || _engine.HasQuit || StopAsked) return Finish(0);

            UpdateFocus();
            HandleHostKeys();
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            var hudScale = WidgetLayout.ScreenScale(width, height);
            if (hudScale > 0f) _engine.HudSize = new Vector2(width, height) / hudScale;
            HandlePointer(width, height);
            if (_quitChosen) return Finish(0);
            FeedInput(height);

            var tickStart = Stopwatch.GetTimestamp();
            // Only frames the game really runs take a frame time, so a recording holds exactly what was played.
            if (!_menu.IsOpen && !_engine.IsPaused && !_engine.HasQuit) _engine.Tick(_frameTimes.Next(realSeconds));
            _audio?.Update(_engine.Scene); // every frame, paused or not, so music keeps streaming
            ApplyFrameRateCap();
            var renderStart = Stopwatch.GetTimestamp();
            if (_engine.HasQuit) return Finish(0);

            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            _renderer!.Render(_engine.Scene, width, height);
            _hud!.Draw(_renderer.Collected, _heldButton, Raylib.GetMousePosition());
            var screenshotBytes = 0L;
            if (_screenshots.Wanted)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                ShowMessage(_screenshots.SaveRequested(), ToastSeconds);
                screenshotBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            DrawOverlays(width, height);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - screenshotBytes;
            FramesRendered++;
            if (FramesRendered == 1) LogFirstFrame();
            FrameDrawn?.Invoke(this);
            var done = FrameLimit is { } limit && FramesRendered >= limit;
            var exitCode = 0;
            if (done && ScreenshotMode) exitCode = Screenshots.SaveFinal(_options.ScreenshotPath!, Console.Error);
            var presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var frameEnd = Stopwatch.GetTimestamp();
            _screenshots.RemoveStray();
            _memory.Update(Now, _engine.LoadCount, FramesRendered);

            Stats.LastCounts = _renderer.LastCounts;
            Stats.Add((frameEnd - frameStart) * ticksToMs, (renderStart - tickStart) * ticksToMs, (presentStart - renderStart) * ticksToMs, (frameEnd - presentStart) * ticksToMs, allocated);
            if (done) return Finish(exitCode);
        }
    }

    /// <summary>How long the player looked at nothing: from the process's start to the first frame drawn (not yet shown).</summary>
    private static void LogFirstFrame()
    {
        using var process = Process.GetCurrentProcess();
        Log.Info($"first frame drawn {(DateTime.Now - process.StartTime).TotalMilliseconds:0} ms after the start");
    }

    private bool StopAsked => _options.StopRequested?.Invoke() == true;

    /// <summary>Ends the run: the game hears the quit, having loaded its scene first if it had not yet, so a quit is always one.</summary>
    private int Finish(int exitCode)
    {
        if (_engine.LoadCount == 0) _engine.Start();
        _engine.Quit();
        return exitCode;
    }

    // ---- focus, keys and pointer ----

    private void UpdateFocus()
    {
        if (ScreenshotMode) return;
        var focused = Raylib.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        if (!focused) LetGo();
        _engine.SetPaused(!focused);
    }

    private void LetGo()
    {
        _input.Drag.Release();
        _heldButton = null;
        _menu.LetGo();
        if (_live != null) _live.Stick = Vector2.Zero;
    }

    private void HandleHostKeys()
    {
        // While a window of the game holds play, or a panel of its own claims Esc, Esc is the game's: it closes that window or panel rather than opening the menu.
        if (!_menu.IsOpen && _live != null && _engine.Scene.WantsEscape && DesktopInput.EscapePressed()) _live.Press(GameKey.Escape);
        else if (DesktopInput.MenuButtonPressed()) SetMenuOpen(!_menu.IsOpen);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _stats.Toggle();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) _screenshots.Request(Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
    }

    private void SetMenuOpen(bool open)
    {
        if (_menu.SetOpen(open)) LetGo();
    }

    private void HandlePointer(int width, int height)
    {
        var pointer = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            if (_menu.IsOpen)
            {
                _menu.Press(pointer, width, height);
            }
            else
            {
                var button = HudRenderer.HitButton(_renderer!.Collected, pointer, out _);
                if (button != null) _heldButton = button;
                else if (_live != null && _focused) _input.Drag.Press(pointer);
            }
        }
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) _input.Drag.Move(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            if (_heldButton != null)
            {
                var under = HudRenderer.HitButton(_renderer!.Collected, pointer, out _);
                if (ReferenceEquals(under, _heldButton) && _live != null) _live.Tap(_heldButton);
                _heldButton = null;
            }
            if (_menu.IsOpen)
            {
                switch (_menu.Release(pointer, width, height))
                {
                    case PauseMenu.Choice.Resume:
                        SetMenuOpen(false);
                        break;
                    case PauseMenu.Choice.Quit:
                        _quitChosen = true;
                        break;
                }
            }
            _input.Drag.Release();
        }
    }

    private void FeedInput(int height)
    {
        if (_live == null) return;
        if (_menu.IsOpen || !_focused)
        {
            _live.Stick = Vector2.Zero;
            return;
        }
        _live.Stick = _input.ReadStick(height);
        DesktopInput.ReadKeys(_live);
    }

    // ---- overlays ----

    private void DrawOverlays(int width, int height)
    {
        var font = _font!;
        _curtain.Draw(font, width, height, WidgetLayout.ScreenScale(width, height));
        if (_live != null && !_menu.IsOpen && !_engine.Scene.IsPlayHeld) StickOverlay.Draw(_input.Drag, width, height); // no stick under a window that holds play
        _menu.Draw(font, width, height, Raylib.GetMousePosition());
        _messages.Draw(font, width, height, Now);
        _stats.Draw(font, Stats, _renderer!.LastCounts, width, height, Now);
    }
}
