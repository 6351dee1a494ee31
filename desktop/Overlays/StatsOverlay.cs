/*
 * Turns the frame statistics into a cached two-line string and paints it over a translucent box,
 * all sized by the window's scale.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Rendering;
using Talvorin.Desktop.Text;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Overlays;

/// <summary>The frame-time overlay in the top-left corner (F3), refreshed four times a second.</summary>
internal sealed class StatsOverlay(bool shown)
{
    private string _text = "";
    /// <summary>
    /// Negative infinity makes the first shown frame build the text, whatever the clock reads.
    /// </summary>
    private double _updated = double.NegativeInfinity;

    public bool Shown { get; private set; } = shown;

    public void Toggle() => Shown = !Shown;

    public void Draw(FontAtlas font, FrameStats stats, RenderCounts counts, int width, int height, double now)
    {
        if (!Shown) return;
        // Between refreshes the cached text is redrawn and the new figures are ignored: text built
        // at 10.00 stays through 10.25.
        if (now - _updated > 0.25)
        {
            _updated = now;
            _text = string.Format(CultureInfo.InvariantCulture, "{0} fps  {1:F1} ms  tick {2:F1}  render {3:F1}  present {4:F1}\n{5} shapes  {6} culled  {7} draws",
                Raylib.GetFPS(), stats.AverageFrameMs, stats.AverageTickMs, stats.AverageRenderMs, stats.AveragePresentMs, counts.ShapesDrawn, counts.ShapesCulled, counts.DrawCalls);
        }
        var s = WidgetLayout.ScreenScale(width, height);
        var size = 18 * s;
        var measured = font.Measure(_text, size);
        // Text starts at (16, 14) in a box from (8, 8), so the extra 16 and 12 leave margins of 8
        // at the sides and 6 above and below, before scaling.
        Raylib.DrawRectangle((int)(8 * s), (int)(8 * s), (int)(measured.X + 16 * s), (int)(measured.Y + 12 * s), new RlColor(0, 0, 0, 140));
        font.Draw(_text, new Vector2(16 * s, 14 * s), size, RlColor.White);
    }
}
