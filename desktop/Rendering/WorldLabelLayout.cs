using System.Numerics;
using Talvorin.Desktop.Hud;
using Talvorin.Platform;

namespace Talvorin.Desktop.Rendering;

/// <summary>
/// Where the world's labels (gate names, counts, prices, signs) go on the screen each frame: inside the window,
/// clear of the HUD, and not printed over one another. A label cut by the window's edge slides in; one under a
/// HUD panel slides just above or below it, whichever is nearer; one that no short slide clears waits until the
/// view moves it clear rather than peeking out half covered. Where two labels at rest meet, the nearer one reads.
/// </summary>
internal sealed class WorldLabelLayout
{
    private const float Gap = 2f;
    private const int Slides = 3;

    /// <summary>How much larger than the HUD's smallest text a far world label is drawn: it sits over a busy ground, not on a panel.</summary>
    public const float WorldTextFloor = 1.3f;

    private readonly StructList<ScreenRect> _hud = new(64);
    private readonly StructList<ScreenRect> _settled = new(64);
    private ScreenRect?[] _placed = new ScreenRect?[64];
    private int _width;
    private int _height;

    /// <summary>A world text as drawn: its text, where it lay on the screen and its height in pixels.</summary>
    internal readonly record struct DrawnText(string Text, ScreenRect Rect, float Pixels);

    /// <summary>This frame's HUD panels (every widget that draws something), which world labels keep off.</summary>
    public ReadOnlySpan<ScreenRect> Hud => _hud.AsSpan();

    /// <summary>The labels drawn this frame.</summary>
    public StructList<DrawnText> Drawn { get; } = new(64);

    /// <summary>
    /// The smallest a text the player must read is drawn, in pixels: 14 on a full-size window, easing to 12 on a
    /// small or portrait one.
    /// </summary>
    public static float ReadableTextPixels(float width, float height) => Math.Clamp(14f * WidgetLayout.ScreenScale(width, height), 12f, 14f);

    /// <summary>The smallest a world label is drawn in a window of this size.</summary>
    public static float WorldTextPixels(float width, float height) => ReadableTextPixels(width, height) * WorldTextFloor;

    /// <summary>Whether a widget puts anything on the screen: a coloured or pictured image, a label with text, a button.</summary>
    public static bool HudDraws(Widget widget) => widget.Visible && widget switch
    {
        Platform.Image image => image.Sprite != null || image.Color.A > 0,
        Label label => !string.IsNullOrEmpty(label.Text),
        Button => true,
        _ => false,
    };

    /// <summary>Starts a frame of <paramref name="count"/> labels over the HUD laid out in <paramref name="widgets"/>.</summary>
    public void Begin(StructList<WidgetItem> widgets, int count, int width, int height)
    {
        _width = width;
        _height = height;
        _hud.Clear();
        _settled.Clear();
        for (var i = 0; i < widgets.Count; i++)
        {
            ref readonly var item = ref widgets[i];
            if (item.Rect.Width > 0 && item.Rect.Height > 0 && !item.Widget.IsDestroyed && HudDraws(item.Widget)) _hud.Add(item.Rect);
        }
        if (_placed.Length < count) _placed = new ScreenRect?[Math.Max(count, _placed.Length * 2)];
        Array.Clear(_placed, 0, count);
    }

    /// <summary>
    /// Places label <paramref name="index"/> of <paramref name="size"/> centred on <paramref name="centre"/>; call nearest
    /// first. <paramref name="settled"/>: at its own size and fully opaque (a sign, a name, a count, a price); labels in
    /// motion (a reward rising, a pop) neither give way to others nor make others give way, unless slid.
    /// </summary>
    public void Place(int index, Vector2 centre, Vector2 size, bool settled)
    {
        if (centre.X < 0 || centre.Y < 0 || centre.X > _width || centre.Y > _height) return; // mostly off the window: stays off
        var centred = centre - size * 0.5f;
        var rect = new ScreenRect(centred.X, centred.Y, size.X, size.Y);
        if (!PlaceClear(ref rect)) return;
        if ((settled || rect.Position != centred) && OverSettled(rect)) return;
        if (settled) _settled.Add(rect);
        _placed[index] = rect;
    }

    /// <summary>Where label <paramref name="index"/> goes, or null when it is left out this frame.</summary>
    public ScreenRect? PlacedAt(int index) => _placed[index];

    private bool PlaceClear(ref ScreenRect r)
    {
        for (var slide = 0; slide <= Slides; slide++)
        {
            if (r.Width > _width || r.Height > _height) return false;
            r = r with { X = Math.Clamp(r.X, 0f, _width - r.Width), Y = Math.Clamp(r.Y, 0f, _height - r.Height) };
            var hit = HudUnder(r);
            if (hit < 0) return true;
            if (slide == Slides) return false;
            var h = _hud[hit];
            var above = h.Y - Gap - r.Height;
            var below = h.Y + h.Height + Gap;
            var up = above >= 0f ? r.Y - above : float.MaxValue;
            var down = below + r.Height <= _height ? below - r.Y : float.MaxValue;
            if (up == float.MaxValue && down == float.MaxValue) return false;
            r = r with { Y = up <= down ? above : below };
        }
        return false;
    }

    private int HudUnder(in ScreenRect r)
    {
        var rects = _hud.AsSpan();
        for (var i = 0; i < rects.Length; i++)
        {
            if (r.Overlaps(rects[i])) return i;
        }
        return -1;
    }

    private bool OverSettled(in ScreenRect r)
    {
        foreach (ref readonly var d in _settled.AsSpan())
        {
            if (r.Overlaps(d)) return true;
        }
        return false;
    }
}
