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
/// It applies the player's options each frame (volumes, full screen, vsync, frame cap, the HUD's size) and
/// remembers the window's size. An unfocused or minimised window pauses the game: it shows "Paused" over the
/// last frame of play (kept as a picture, drawn again once a second), lowers the music (or mutes it, as the
/// player chose) and otherwise only listens for the focus coming back, ten times a second.
/// </summary>
public sealed class WindowHost
{
    private const float StartupMessageSeconds = 8f;
    private const float ToastSeconds = 2.2f;

    /// <summary>How often a window in the background looks for the focus coming back (and draws, when it draws).</summary>
    public const int BackgroundFps = 10;

    /// <summary>How often a window in the background draws its kept picture again (keeping it fresh on screen); between, it only listens.</summary>
    public const double BackgroundRedrawSeconds = 1.0;

    /// <summary>The music's share of its volume while the window is in the background (unless muted there).</summary>
    public const float BackgroundMusicShare = 0.3f;

    /// <summary>How long the window's size must stay put before it is remembered (a drag of its edge passes many sizes).</summary>
    private const double WindowSizeSettleSeconds = 0.5;

    private readonly Engine _engine;
    private readonly LiveInput? _live;
    private readonly HostOptions _options;
    private readonly IFrameTimes _frameTimes;
    private readonly DesktopInput _input = new();
    private readonly Stopwatch _clock = new();
    private readonly PauseMenu _menu = new();
    private readonly Messages _messages = new();
    private readonly GuideMarkers _guideMarkers = new();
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
    private bool _menuClosedThisFrame;
    private bool _resumed;
    private Button? _heldButton;
    private Slider? _heldSlider;
    private ScreenRect _heldSliderRect;
    private int _sliderAimed;
    private Texture2D _pausedFrame;
    private bool _hasPausedFrame;
    private double _pausedFrameDrawnAt;
    private bool? _appliedVSync;
    private bool _fullScreen;
    private (int Width, int Height) _rememberedSize;
    private (int Width, int Height) _sizeSeen;
    private double _sizeSeenAt;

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
        using (engine.Services.Enter()) Monetisation.GAInstance.Get.DataFolder = options.DataFolder; // the analytics record's folder
    }

    private readonly LoadingCurtain _curtain;

    /// <summary>Timings of the frames run so far.</summary>
    public FrameStats Stats { get; } = new();

    public long FramesRendered { get; private set; }

    public bool IsMenuOpen => _menu.IsOpen;

    /// <summary>Whether the window is in the background and the game paused for it.</summary>
    public bool IsInBackground => !_focused;

    /// <summary>Whether the frame drawn last was the kept picture of play rather than the scene drawn anew.</summary>
    internal bool DrewKeptPicture { get; private set; }

    /// <summary>The frame rate last asked of the window library (0: none).</summary>
    internal int AppliedFps => _appliedFps;

    /// <summary>The player's sound and music volumes as last laid on the sound device (tests read them).</summary>
    internal (float Effects, float Music) AudioGains { get; private set; } = (1f, 1f);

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
        // The options the window opens with, read now: from here until the scene is in place the store is the loader's.
        var vsync = FollowsOptions && PlayerOptions.VSync;
        var fullScreen = FollowsOptions && PlayerOptions.FullScreen;
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Antialiasing ?? !DisplayCheck.LikelySoftwareRendering()) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Without a size asked for, the window opens as large as the player last left it.
        var (width, height) = _options.FitToScreen && PlayerOptions.WindowSize(WindowSize.MinWidth, WindowSize.MinHeight) is { } remembered
            ? remembered
            : (_options.Width, _options.Height);
        _appliedVSync = FollowsOptions ? vsync : null;
        // The first scene is built on a worker while the window opens: the two take about as long, and the player
        // waits for the longer of them instead of both. Nothing here touches the game until the scene is in place.
        var loading = _engine.LoadCount == 0 ? Task.Run(_engine.Start) : null;
        try
        {
            OpenGlLibrary.KeepLoaded();
            Raylib.InitWindow(width, height, _options.Title);
        }
        catch
        {
            AwaitQuietly(loading);
            throw;
        }
        if (!Raylib.IsWindowReady())
        {
            AwaitQuietly(loading);
            Console.Error.WriteLine("the window could not be opened");
            return 1;
        }
        try
        {
            Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
            WindowIcon.Apply();
            if (_options.FitToScreen) FitToScreen(width, height);
            _rememberedSize = _sizeSeen = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (fullScreen) SetFullScreen(true);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(Math.Max(0, _options.TargetFps));
            _font = FontAtlas.Load();
            _renderer = new SceneRenderer(_font);
            _hud = new HudRenderer(_font, _renderer);
            if (_options.Sound) _audio = new AudioPlayer();
            loading?.GetAwaiter().GetResult();
            loading = null;
            _clock.Start();
            if (!string.IsNullOrEmpty(_options.StartupMessage)) ShowMessage(_options.StartupMessage, StartupMessageSeconds);
            Opened?.Invoke(this);
            return Loop();
        }
        finally
        {
            AwaitQuietly(loading); // the window failed while the scene was being built: the session is closed after it
            DropPausedFrame();
            WidgetLayout.UiScale = 1f;
            _audio?.Dispose();
            _audio = null;
            _renderer?.Dispose();
            _font?.Dispose();
            _renderer = null;
            Raylib.CloseWindow();
        }
    }

    /// <summary>Waits for the scene being built when the window failed first: what went wrong with the window is the news.</summary>
    private static void AwaitQuietly(Task? loading)
    {
        if (loading == null) return;
        try
        {
            loading.Wait();
        }
        catch (AggregateException e)
        {
            Log.Info($"the scene being built as the window failed failed too: {e.InnerException?.Message}");
        }
    }

    /// <summary>Shrinks the window to fit the monitor it opened on and centres it there.</summary>
    private static void FitToScreen(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var fitted = WindowSize.Fit(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (fitted.Width == Raylib.GetScreenWidth() && fitted.Height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (Raylib.GetMonitorWidth(monitor) - fitted.Width) / 2, (int)origin.Y + (Raylib.GetMonitorHeight(monitor) - fitted.Height) / 2);
    }

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Whether the window follows the player's options for full screen, vsync and its size: not in a screenshot
    /// run (its picture must not depend on them) nor an uncapped one (benchmarks).
    /// </summary>
    private bool FollowsOptions => !ScreenshotMode && _options.TargetFps > 0;

    /// <summary>
    /// Follows the game's frame-rate setting (none asked: the host's own cap; <see cref="FrameRateCap.Uncapped"/>:
    /// none), unless the host runs uncapped (benchmarks); in the background, a few frames a second.
    /// </summary>
    private void ApplyFrameRateCap()
    {
        if (_options.TargetFps <= 0) return;
        var asked = FrameRateCap.TargetFrameRate;
        var wanted = !_focused ? BackgroundFps : asked == FrameRateCap.Uncapped ? 0 : asked > 0 ? asked : _options.TargetFps;
        if (wanted == _appliedFps) return;
        _appliedFps = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    /// <summary>Lays the player's options on the window and the sound: the HUD's size, full screen, vsync, the volumes.</summary>
    private void ApplyOptions()
    {
        WidgetLayout.UiScale = PlayerOptions.UiScale;
        var music = PlayerOptions.MusicVolume;
        var effects = PlayerOptions.SoundVolume;
        if (!_focused)
        {
            var mute = PlayerOptions.MuteInBackground;
            music *= mute ? 0f : BackgroundMusicShare;
            if (mute) effects = 0f;
        }
        AudioGains = (effects, music);
        if (_audio != null)
        {
            _audio.EffectsGain = effects;
            _audio.MusicGain = music;
        }
        if (!FollowsOptions) return;
        if (PlayerOptions.FullScreen != _fullScreen) SetFullScreen(!_fullScreen);
        var vsync = PlayerOptions.VSync;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        RememberWindowSize();
    }

    /// <summary>Full screen is the borderless window over the whole monitor (F11 or the option).</summary>
    private void SetFullScreen(bool on)
    {
        if (on == _fullScreen) return;
        _fullScreen = on;
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>A windowed size the player keeps for a moment is stored, so the next launch opens at it.</summary>
    private void RememberWindowSize()
    {
        if (_fullScreen || Raylib.IsWindowMinimized()) return;
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _sizeSeen)
        {
            _sizeSeen = size;
            _sizeSeenAt = Now;
            return;
        }
        if (size == _rememberedSize || Now - _sizeSeenAt < WindowSizeSettleSeconds) return;
        if (size.Item1 < WindowSize.MinWidth || size.Item2 < WindowSize.MinHeight) return;
        _rememberedSize = size;
        PlayerOptions.RememberWindow(size.Item1, size.Item2);
    }

    private int Loop()
    {
        var ticksToMs = 1000.0 / Stopwatch.Frequency;
        var previousStart = 0L;
        while (true)
        {
            var frameStart = Stopwatch.GetTimestamp();
            var realSeconds = previousStart == 0 || _resumed ? FixedFrameTimes.Default : (frameStart - previousStart) / (double)Stopwatch.Frequency;
            previousStart = frameStart;
            _resumed = false;
            if (Raylib.WindowShouldClose() || _engine.HasQuit || StopAsked) return Finish(0);

            UpdateFocus();
            ApplyOptions();
            if (ListenInBackground()) continue;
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

            var focusShown = UiFocus.Of(_engine.Scene).Shown; // before the frame's garbage is counted: the scene's focus is made once
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            DrawPlay(width, height, focusShown);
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
            var saveTicks = 0L;
            if (done && ScreenshotMode)
            {
                // Saving the last frame as a picture is not part of playing it: left out of its time, as the game ends on it.
                var saveStart = Stopwatch.GetTimestamp();
                exitCode = Screenshots.SaveFinal(_options.ScreenshotPath!, Console.Error);
                saveTicks = Stopwatch.GetTimestamp() - saveStart;
            }
            var presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var frameEnd = Stopwatch.GetTimestamp();
            _screenshots.RemoveStray();
            _memory.Update(Now, _engine.LoadCount, FramesRendered);

            Stats.LastCounts = _renderer!.LastCounts;
            Stats.Add((frameEnd - frameStart - saveTicks) * ticksToMs, (renderStart - tickStart) * ticksToMs, (presentStart - renderStart - saveTicks) * ticksToMs, (frameEnd - presentStart) * ticksToMs, allocated);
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
        var focused = _options.Focused?.Invoke() ?? (Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
        if (focused == _focused) return;
        _focused = focused;
        if (!focused) LetGo();
        _engine.SetPaused(!focused);
        if (!focused) return;
        // Back in front: play goes on from where it stood, not after a frame as long as the time away.
        DropPausedFrame();
        _resumed = true;
    }

    /// <summary>
    /// In the background, between the redraws of the kept picture, the window only keeps the sound going and
    /// listens for the focus coming back, a few times a second: drawing nothing new costs next to nothing.
    /// </summary>
    private bool ListenInBackground()
    {
        if (_focused || !_hasPausedFrame || Now - _pausedFrameDrawnAt >= BackgroundRedrawSeconds) return false;
        if (Raylib.GetScreenWidth() != _pausedFrame.Width || Raylib.GetScreenHeight() != _pausedFrame.Height) return false;
        _audio?.Update(_engine.Scene);
        Raylib.PollInputEvents();
        Raylib.WaitTime(1.0 / BackgroundFps);
        return true;
    }

    /// <summary>
    /// The scene and the HUD; in the background the last frame of play, kept as a picture (drawing the scene
    /// over and over would only keep the machine busy), under "Paused".
    /// </summary>
    private void DrawPlay(int width, int height, Widget? focusShown)
    {
        DrewKeptPicture = !(_focused || !_hasPausedFrame || _pausedFrame.Width != width || _pausedFrame.Height != height);
        if (!DrewKeptPicture)
        {
            var banner = Overlays.AdOverlay.BannerPixels(_engine.Scene, width, height);
            _renderer!.Collected.HudBottomInset = banner;
            _renderer.Render(_engine.Scene, width, height);
            _guideMarkers.Draw(_engine.Scene, _renderer.LastView, width, height, banner);
            _hud!.Draw(_renderer.Collected, _heldButton, Raylib.GetMousePosition(), focusShown);
            if (!_focused) KeepPausedFrame();
        }
        else
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexture(_pausedFrame, 0, 0, Raylib_cs.Color.White);
        }
        if (_focused) return;
        PausedOverlay.Draw(_font!, width, height);
        _pausedFrameDrawnAt = Now;
    }

    private void KeepPausedFrame()
    {
        DropPausedFrame();
        Rlgl.DrawRenderBatchActive(); // what is still batched must be on the screen before it is read back
        var image = Raylib.LoadImageFromScreen();
        _pausedFrame = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _hasPausedFrame = true;
    }

    private void DropPausedFrame()
    {
        if (!_hasPausedFrame) return;
        Raylib.UnloadTexture(_pausedFrame);
        _hasPausedFrame = false;
    }

    private void LetGo()
    {
        _input.Drag.Release();
        _heldButton = null;
        _heldSlider = null;
        _menu.LetGo();
        if (_live != null) _live.Stick = Vector2.Zero;
    }

    private void HandleHostKeys()
    {
        _menuClosedThisFrame = false;
        var escape = DesktopInput.EscapePressed();
        var padBack = DesktopInput.PadBackPressed();
        var start = DesktopInput.PadStartPressed();
        if (_menu.IsOpen)
        {
            var directions = _input.ReadDirections();
            if ((directions & DesktopInput.Direction.Up) != 0) _menu.MoveFocus(-1);
            if ((directions & DesktopInput.Direction.Down) != 0) _menu.MoveFocus(1);
            if (escape || padBack || start)
            {
                SetMenuOpen(false);
                _menuClosedThisFrame = true; // the key that closed the menu goes no further
            }
            else if (DesktopInput.ConfirmPressed() || Raylib.IsKeyPressed(KeyboardKey.Space))
            {
                Choose(_menu.Confirm());
                _menuClosedThisFrame = true;
            }
        }
        // While a menu or a window of the game has the focus, Esc (a pad's B) is the game's: it goes back or
        // closes that window (or a panel that claims Esc) rather than opening the pause menu.
        else if (_live != null && (escape || padBack) && (UiFocus.Of(_engine.Scene).TakesDirections || _engine.Scene.WantsEscape)) _live.Press(GameKey.Escape);
        else if (escape || start) SetMenuOpen(true);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) && FollowsOptions) PlayerOptions.SetFullScreen(!_fullScreen);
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
                else if (_live != null && HudRenderer.HitSlider(_renderer.Collected, pointer, out _heldSliderRect) is { } slider) HoldSlider(slider);
                else if (_live != null && _focused) _input.Drag.Press(pointer);
            }
        }
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _input.Drag.Move(pointer);
            AimSlider(pointer);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            if (_heldButton != null)
            {
                var under = HudRenderer.HitButton(_renderer!.Collected, pointer, out _);
                if (ReferenceEquals(under, _heldButton) && _live != null) _live.Tap(_heldButton);
                _heldButton = null;
            }
            if (_menu.IsOpen) Choose(_menu.Release(pointer, width, height));
            _input.Drag.Release();
            _heldSlider = null;
        }
    }

    private void HoldSlider(Slider slider)
    {
        _heldSlider = slider;
        _sliderAimed = slider.Value;
    }

    /// <summary>A slider held by the pointer goes to the value under it, by taps of its − and + (what a recording keeps).</summary>
    private void AimSlider(Vector2 pointer)
    {
        if (_heldSlider is not { } slider || _live == null || _heldSliderRect.Width <= 0) return;
        var target = slider.ValueAt((pointer.X - _heldSliderRect.X) / _heldSliderRect.Width);
        var step = Math.Max(1, slider.Step);
        var taps = (target - _sliderAimed) / step;
        var button = taps > 0 ? slider.More : slider.Less;
        if (taps == 0 || button == null) return;
        for (var i = 0; i < Math.Abs(taps); i++) _live.Tap(button);
        _sliderAimed += taps * step;
    }

    private void Choose(PauseMenu.Choice choice)
    {
        switch (choice)
        {
            case PauseMenu.Choice.Resume:
                SetMenuOpen(false);
                break;
            case PauseMenu.Choice.Quit:
                _quitChosen = true;
                break;
        }
    }

    private void FeedInput(int height)
    {
        if (_live == null) return;
        if (_menu.IsOpen || !_focused || _menuClosedThisFrame)
        {
            _live.Stick = Vector2.Zero;
            return;
        }
        // While a menu of the game has the focus, the direction keys and pads move it rather than the avatar.
        var menuHasFocus = UiFocus.Of(_engine.Scene).TakesDirections;
        _live.Stick = _input.ReadStick(height, menuHasFocus);
        var directions = _input.ReadDirections();
        if (menuHasFocus) DesktopInput.Send(directions, _live);
        DesktopInput.ReadKeys(_live);
    }

    // ---- overlays ----

    private void DrawOverlays(int width, int height)
    {
        var font = _font!;
        AdOverlay.Draw(_engine.Scene, font, width, height, Now); // the advertisement placeholder and the banner
        _curtain.Draw(font, width, height, WidgetLayout.ScreenScale(width, height));
        if (_live != null && !_menu.IsOpen && !_engine.Scene.IsPlayHeld) StickOverlay.Draw(_input.Drag, width, height); // no stick under a window that holds play
        if (_options.HeldStick is { } held && !_menu.IsOpen && !_engine.Scene.IsPlayHeld)
        {
            var (stick, doing) = held();
            StickOverlay.DrawHeld(font, stick, doing, width, height);
        }
        _menu.Draw(font, width, height, Raylib.GetMousePosition());
        _messages.Draw(font, width, height, Now);
        _stats.Draw(font, Stats, _renderer!.LastCounts, width, height, Now);
    }
}
