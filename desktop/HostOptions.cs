using Talvorin.World;

namespace Talvorin.Desktop;

/// <summary>How the window host runs.</summary>
public sealed record HostOptions
{
    /// <summary>The player's data folder; F12 screenshots go into its <c>screenshots</c> subfolder.</summary>
    public required string DataFolder { get; init; }

    public string Title { get; init; } = "Talvorin";

    /// <summary>When set, the host renders <see cref="ScreenshotFrames"/> frames, saves this PNG and exits with 0.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; } = 10;

    /// <summary>When set (and no screenshot is asked for), the host exits with 0 after this many frames: for benchmarks.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>A message shown on screen for a few seconds after start, e.g. that the save was damaged and set aside.</summary>
    public string? StartupMessage { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Shrinks the window (keeping its shape) to at most 90% of the monitor it opens on.</summary>
    public bool FitToScreen { get; init; }

    /// <summary>
    /// What each frame advances the game; null: the real frame time, clamped (a screenshot run: 1/60 s per
    /// frame, so its picture does not depend on the machine).
    /// </summary>
    public IFrameTimes? FrameTimes { get; init; }

    /// <summary>Frame-rate cap; 0 runs uncapped (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// 4× multisampling of the window; null decides by the machine: on, unless OpenGL would run in software
    /// (no GPU render node), where it would cost about half the frame.
    /// </summary>
    public bool? Antialiasing { get; init; }

    /// <summary>Whether to open the sound device. Benchmarks under Xvfb leave it off: a null sound device drains
    /// instantly, so music streaming there costs far more than on real hardware.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Starts with the frame-time overlay shown (F3 toggles it).</summary>
    public bool ShowStats { get; init; }

    /// <summary>Asked once a frame whether the window has the focus; null asks the window system (tests stand in for it).</summary>
    public Func<bool>? Focused { get; init; }

    /// <summary>Asked once a frame: true closes the window as the player would (a stop signal from outside).</summary>
    public Func<bool>? StopRequested { get; init; }

    /// <summary>
    /// When the game plays itself: the stick it holds and what it is doing, asked each frame and drawn on the HUD
    /// (the player's own stick is not read then).
    /// </summary>
    public Func<(System.Numerics.Vector2 Stick, string Doing)>? HeldStick { get; init; }
}
