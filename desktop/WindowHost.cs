using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Talvorin.Platform;
using Talvorin.Settings;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop;

/// <summary>
/// Runs the engine in a desktop window: one <c>Engine.Tick(1/60 s)</c> per rendered frame whatever the
/// real frame time, so a run replays identically in a window or headless. The host samples the pointer,
/// keys and gamepad into the <see cref="LiveInput"/> it was given (the engine reads whatever source the
/// caller installed, e.g. a recorder wrapped around that LiveInput); with no LiveInput (a replay) it feeds
/// nothing and ignores taps on the game's buttons, keeping only its own keys: Esc pause menu, F11
/// fullscreen, F12 screenshot, F3 frame times, and closing the window.
/// </summary>
public sealed class WindowHost
{
    public const float FrameSeconds = 1f / 60f;

    private const float StartupMessageSeconds = 8f;
    private const float ToastSeconds = 2.2f;

    private enum MenuChoice
    {
        None,
        Resume,
        Quit,
    }

    private readonly Engine _engine;
    private readonly LiveInput? _live;
    private AudioPlayer? _audio;
    private int _appliedFps = -1;
    private readonly HostOptions _options;
    private readonly DesktopInput _input = new();
    private readonly Stopwatch _clock = new();
    private SceneRenderer? _renderer;
    private HudRenderer? _hud;
    private FontAtlas? _font;
    private bool _ran;
    private bool _menuOpen;
    private bool _focused = true;
    private bool _quitChosen;
    private Button? _heldButton;
    private MenuChoice _heldChoice;
    private string? _toast;
    private double _toastShown, _toastUntil;
    private string? _toastWrapped;
    private int _toastWrapWidth = -1;
    private bool _screenshotWanted;
    private bool _strayScreenshotExpected;
    private int _strayScreenshotCounter;
    private bool _showStats;
    private string _statsText = "";
    private double _statsUpdated = double.NegativeInfinity;

    /// <param name="engine">The game's engine, started or not (the first tick starts it).</param>
    /// <param name="liveInput">Where the host writes the player's input each frame; null when the engine plays a recording.</param>
    /// <param name="options">Window and run settings.</param>
    public WindowHost(Engine engine, LiveInput? liveInput, HostOptions options)
    {
        _engine = engine;
        _live = liveInput;
        _options = options;
        _showStats = options.ShowStats;
        _curtain = new LoadingCurtain(engine);
    }

    private readonly LoadingCurtain _curtain;

    /// <summary>Timings of the frames run so far.</summary>
    public FrameStats Stats { get; } = new();

    public long FramesRendered { get; private set; }

    public bool IsMenuOpen => _menuOpen;

    /// <summary>The renderer, once the window is open (its <see cref="SceneRenderer.Lighting"/> can be tuned).</summary>
    public SceneRenderer? Renderer => _renderer;

    /// <summary>Called once the window and renderer exist, before the first frame.</summary>
    public event Action<WindowHost>? Opened;

    private bool ScreenshotMode => _options.ScreenshotPath != null;

    private int? FrameLimit => ScreenshotMode ? Math.Max(1, _options.ScreenshotFrames) : _options.FrameLimit;

    /// <summary>Opens the window and runs until it closes; returns the process exit code.</summary>
    public int Run()
    {
        if (_ran) throw new InvalidOperationException("A window host runs once.");
        _ran = true;
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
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
            Raylib.SetWindowMinSize(480, 270);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(Math.Max(0, _options.TargetFps));
            _font = FontAtlas.Load();
            _renderer = new SceneRenderer(_font);
            _hud = new HudRenderer(_font, _renderer);
            if (_options.Sound) _audio = new AudioPlayer();
            _clock.Start();
            if (!string.IsNullOrEmpty(_options.StartupMessage)) ShowToast(_options.StartupMessage, StartupMessageSeconds);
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
        while (true)
        {
            var frameStart = Stopwatch.GetTimestamp();
            if (Raylib.WindowShouldClose() || _engine.HasQuit) return Finish(0);

            UpdateFocus();
            HandleHostKeys();
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            HandlePointer(width, height);
            if (_quitChosen) return Finish(0);
            FeedInput(height);

            var tickStart = Stopwatch.GetTimestamp();
            if (!_menuOpen) _engine.Tick(FrameSeconds);
            _audio?.Update(_engine.Scene); // every frame, paused or not, so music keeps streaming
            ApplyFrameRateCap();
            var renderStart = Stopwatch.GetTimestamp();
            if (_engine.HasQuit) return Finish(0);

            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            _renderer!.Render(_engine.Scene, width, height);
            _hud!.Draw(_renderer.Collected, _heldButton, Raylib.GetMousePosition());
            var screenshotBytes = 0L;
            if (_screenshotWanted)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                SaveScreenshot();
                screenshotBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            DrawOverlays(width, height);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - screenshotBytes;
            FramesRendered++;
            var done = FrameLimit is { } limit && FramesRendered >= limit;
            var exitCode = 0;
            if (done && ScreenshotMode) exitCode = SaveFinalScreenshot(_options.ScreenshotPath!);
            var presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var frameEnd = Stopwatch.GetTimestamp();
            RemoveStrayScreenshot();

            Stats.LastCounts = _renderer.LastCounts;
            Stats.Add((frameEnd - frameStart) * ticksToMs, (renderStart - tickStart) * ticksToMs, (presentStart - renderStart) * ticksToMs, (frameEnd - presentStart) * ticksToMs, allocated);
            if (done) return Finish(exitCode);
        }
    }

    private int Finish(int exitCode)
    {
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
        _heldChoice = MenuChoice.None;
        if (_live != null) _live.Stick = Vector2.Zero;
    }

    private void HandleHostKeys()
    {
        if (DesktopInput.MenuButtonPressed()) SetMenuOpen(!_menuOpen);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _showStats = !_showStats;
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            _screenshotWanted = true;
            // The windowing library saves its own capture on F12 (a GIF recording with Ctrl); that file is tidied away.
            _strayScreenshotExpected = !Raylib.IsKeyDown(KeyboardKey.LeftControl) && !Raylib.IsKeyDown(KeyboardKey.RightControl);
        }
    }

    private void SetMenuOpen(bool open)
    {
        if (_menuOpen == open) return;
        _menuOpen = open;
        LetGo();
    }

    private void HandlePointer(int width, int height)
    {
        var pointer = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            if (_menuOpen)
            {
                _heldChoice = MenuHit(pointer, width, height);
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
            if (_menuOpen && _heldChoice != MenuChoice.None && MenuHit(pointer, width, height) == _heldChoice) Choose(_heldChoice);
            _heldChoice = MenuChoice.None;
            _input.Drag.Release();
        }
    }

    private void FeedInput(int height)
    {
        if (_live == null) return;
        if (_menuOpen || !_focused)
        {
            _live.Stick = Vector2.Zero;
            return;
        }
        _live.Stick = _input.ReadStick(height);
        DesktopInput.ReadKeys(_live);
    }

    // ---- pause menu ----

    private static float Scale(int height) => WidgetLayout.ScreenScale(height);

    private static ScreenRect MenuPanel(int width, int height)
    {
        var s = Scale(height);
        var size = new Vector2(440, 360) * s;
        return new ScreenRect((width - size.X) * 0.5f, (height - size.Y) * 0.5f, size.X, size.Y);
    }

    private static ScreenRect MenuButton(int width, int height, int row)
    {
        var s = Scale(height);
        var panel = MenuPanel(width, height);
        var size = new Vector2(300, 76) * s;
        return new ScreenRect(panel.X + (panel.Width - size.X) * 0.5f, panel.Y + (132 + row * 100) * s, size.X, size.Y);
    }

    private static MenuChoice MenuHit(Vector2 pointer, int width, int height)
    {
        if (MenuButton(width, height, 0).Contains(pointer)) return MenuChoice.Resume;
        if (MenuButton(width, height, 1).Contains(pointer)) return MenuChoice.Quit;
        return MenuChoice.None;
    }

    private void Choose(MenuChoice choice)
    {
        if (choice == MenuChoice.Resume) SetMenuOpen(false);
        else if (choice == MenuChoice.Quit) _quitChosen = true;
    }

    // ---- overlays ----

    /// <summary>Shows a message to the player for a few seconds (a problem with their saved progress, ...).</summary>
    public void ShowMessage(string text) => ShowToast(text, StartupMessageSeconds);

    private void ShowToast(string text, float seconds)
    {
        _toast = text;
        _toastWrapWidth = -1;
        _toastShown = Now;
        _toastUntil = Now + seconds;
    }

    /// <summary>Breaks a message into lines no wider than <paramref name="maxWidth"/>, between words.</summary>
    private static string Wrap(FontAtlas font, string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.Measure(candidate, size).X > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        lines.Add(line);
        return string.Join('\n', lines);
    }

    private void DrawOverlays(int width, int height)
    {
        var s = Scale(height);
        var font = _font!;
        _curtain.Draw(font, width, height, s);
        if (_input.Drag.Held && _live != null && !_menuOpen)
        {
            var radius = FloatingStick.RadiusFor(height);
            var origin = _input.Drag.Origin;
            Raylib.DrawCircleV(origin, radius, new RlColor(255, 255, 255, 45));
            Raylib.DrawRing(origin, radius - 3 * s, radius + 1 * s, 0, 360, 48, new RlColor(255, 255, 255, 160));
            var knob = _input.Drag.Knob(radius);
            Raylib.DrawCircleV(knob, radius * 0.44f, new RlColor(40, 60, 90, 70));
            Raylib.DrawCircleV(knob, radius * 0.40f, new RlColor(255, 255, 255, 210));
        }

        if (_menuOpen)
        {
            Raylib.DrawRectangle(0, 0, width, height, new RlColor(12, 22, 40, 150));
            var panel = MenuPanel(width, height);
            Raylib.DrawRectangleRounded(new Rectangle(panel.X, panel.Y + 6 * s, panel.Width, panel.Height), 0.12f, 8, new RlColor(20, 30, 50, 90));
            Raylib.DrawRectangleRounded(new Rectangle(panel.X, panel.Y, panel.Width, panel.Height), 0.12f, 8, new RlColor(250, 251, 253, 245));
            font.Draw("Paused", new Vector2(panel.X, panel.Y + 40 * s), 58 * s, new RlColor(40, 52, 74, 255), TextAlignment.Center, panel.Width);
            var pointer = Raylib.GetMousePosition();
            var resume = MenuButton(width, height, 0);
            var quit = MenuButton(width, height, 1);
            HudRenderer.DrawButton(font, resume, "Resume", 32 * s, new Rgba(76, 175, 80), Rgba.White, true, _heldChoice == MenuChoice.Resume && resume.Contains(pointer), s);
            HudRenderer.DrawButton(font, quit, "Quit", 32 * s, new Rgba(229, 83, 70), Rgba.White, true, _heldChoice == MenuChoice.Quit && quit.Contains(pointer), s);
        }

        if (_toast != null)
        {
            var now = Now;
            if (now >= _toastUntil)
            {
                _toast = null;
            }
            else
            {
                var fade = (float)Math.Clamp(Math.Min((_toastUntil - now) / 0.4, (now - _toastShown) / 0.15), 0, 1);
                var size = 26 * s;
                if (_toastWrapWidth != width)
                {
                    _toastWrapped = Wrap(font, _toast, size, width * 0.85f);
                    _toastWrapWidth = width;
                }
                var text = font.Measure(_toastWrapped!, size);
                var box = new Vector2(text.X + 48 * s, text.Y + 26 * s);
                var topLeft = new Vector2((width - box.X) * 0.5f, height - 120 * s - box.Y);
                Raylib.DrawRectangleRounded(new Rectangle(topLeft, box), 0.5f, 8, new RlColor((byte)20, (byte)28, (byte)42, (byte)(215 * fade)));
                font.Draw(_toastWrapped!, topLeft + new Vector2(0, 13 * s), size, new RlColor((byte)255, (byte)255, (byte)255, (byte)(255 * fade)), TextAlignment.Center, box.X);
            }
        }

        if (_showStats)
        {
            if (Now - _statsUpdated > 0.25)
            {
                _statsUpdated = Now;
                var c = _renderer!.LastCounts;
                _statsText = string.Format(CultureInfo.InvariantCulture, "{0} fps  {1:F1} ms  tick {2:F1}  render {3:F1}  present {4:F1}\n{5} shapes  {6} culled  {7} draws",
                    Raylib.GetFPS(), Stats.AverageFrameMs, Stats.AverageTickMs, Stats.AverageRenderMs, Stats.AveragePresentMs, c.ShapesDrawn, c.ShapesCulled, c.DrawCalls);
            }
            var size = 18 * s;
            var measured = font.Measure(_statsText, size);
            Raylib.DrawRectangle((int)(8 * s), (int)(8 * s), (int)(measured.X + 16 * s), (int)(measured.Y + 12 * s), new RlColor(0, 0, 0, 140));
            font.Draw(_statsText, new Vector2(16 * s, 14 * s), size, RlColor.White);
        }
    }

    // ---- screenshots ----

    private static unsafe bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>F12: the game's view (world and HUD, not the host's overlays) into the data folder.</summary>
    private void SaveScreenshot()
    {
        _screenshotWanted = false;
        var name = "talvorin-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        var path = Path.Combine(_options.DataFolder, "screenshots", name);
        bool saved;
        try
        {
            saved = Capture(path);
        }
        catch (IOException)
        {
            saved = false;
        }
        catch (UnauthorizedAccessException)
        {
            saved = false;
        }
        ShowToast(saved ? "Screenshot saved" : "Screenshot could not be saved", ToastSeconds);
    }

    private static int SaveFinalScreenshot(string path)
    {
        if (Capture(path)) return 0;
        Console.Error.WriteLine($"could not save the screenshot to {path}");
        return 2;
    }

    private void RemoveStrayScreenshot()
    {
        if (!_strayScreenshotExpected) return;
        _strayScreenshotExpected = false;
        var stray = Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{_strayScreenshotCounter:000}.png");
        _strayScreenshotCounter++;
        try
        {
            if (File.Exists(stray) && DateTime.Now - File.GetLastWriteTime(stray) < TimeSpan.FromSeconds(5)) File.Delete(stray);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
