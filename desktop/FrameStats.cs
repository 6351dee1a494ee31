using System.Globalization;
using Talvorin.Desktop.Rendering;

namespace Talvorin.Desktop;

/// <summary>
/// Per-frame timings of a window run. The first frame (scene load, shader compilation) is left out of
/// the averages. <see cref="AverageFrameMs"/> includes the frame-rate cap's wait; run uncapped to measure cost.
/// </summary>
public sealed class FrameStats
{
    private double _frameMs, _tickMs, _renderMs, _presentMs, _renderBytes;
    private bool _skippedFirst;

    /// <summary>Frames counted in the averages.</summary>
    public int Frames { get; private set; }

    /// <summary>Wall time from one frame's start to the next.</summary>
    public double AverageFrameMs => Frames == 0 ? 0 : _frameMs / Frames;

    /// <summary>Simulation: one <c>Engine.Tick</c>.</summary>
    public double AverageTickMs => Frames == 0 ? 0 : _tickMs / Frames;

    /// <summary>Building and submitting the frame's drawing: world, texts, HUD and overlays.</summary>
    public double AverageRenderMs => Frames == 0 ? 0 : _renderMs / Frames;

    /// <summary>Ending the frame: flushing, rasterising (software GL does it here), swapping, waiting for the cap.</summary>
    public double AveragePresentMs => Frames == 0 ? 0 : _presentMs / Frames;

    public double MaxFrameMs { get; private set; }

    /// <summary>Managed bytes allocated while rendering, per frame: zero in a steady state.</summary>
    public double AverageRenderAllocatedBytes => Frames == 0 ? 0 : _renderBytes / Frames;

    public RenderCounts LastCounts { get; internal set; }

    public double AverageFps => AverageFrameMs <= 0 ? 0 : 1000.0 / AverageFrameMs;

    /// <summary>Frame times counted in steps of this many milliseconds, for the percentiles.</summary>
    private const double BucketMs = 0.1;

    private readonly int[] _buckets = new int[2000]; // up to 200 ms; longer frames land in the last one

    /// <summary>
    /// The frame time that <paramref name="share"/> of the frames took at most (0.99: the 99th percentile), to the
    /// nearest 0.1 ms below 200 ms.
    /// </summary>
    public double FrameMsPercentile(double share)
    {
        if (Frames == 0) return 0;
        var rank = (int)Math.Ceiling(Math.Clamp(share, 0, 1) * Frames);
        var seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return Math.Min((i + 1) * BucketMs, MaxFrameMs);
        }
        return MaxFrameMs;
    }

    internal void Add(double frameMs, double tickMs, double renderMs, double presentMs, long renderBytes)
    {
        if (!_skippedFirst)
        {
            _skippedFirst = true;
            return;
        }
        Frames++;
        _frameMs += frameMs;
        _tickMs += tickMs;
        _renderMs += renderMs;
        _presentMs += presentMs;
        _renderBytes += renderBytes;
        if (frameMs > MaxFrameMs) MaxFrameMs = frameMs;
        _buckets[Math.Clamp((int)(frameMs / BucketMs), 0, _buckets.Length - 1)]++;
    }

    public void Reset()
    {
        Frames = 0;
        _frameMs = _tickMs = _renderMs = _presentMs = _renderBytes = 0;
        MaxFrameMs = 0;
        Array.Clear(_buckets);
    }

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "{0} frames: {1:F2} ms/frame ({2:F1} fps), tick {3:F2} ms, render {4:F2} ms, present {5:F2} ms, max {6:F1} ms, {7:F0} B allocated/frame; last frame {8} shapes drawn, {9} culled, {10} draw calls",
        Frames, AverageFrameMs, AverageFps, AverageTickMs, AverageRenderMs, AveragePresentMs, MaxFrameMs, AverageRenderAllocatedBytes,
        LastCounts.ShapesDrawn, LastCounts.ShapesCulled, LastCounts.DrawCalls);
}
