/*
 * Paints the HUD from the widget list a SceneCollector has gathered, and answers which button or
 * slider a pointer position falls on. Draw walks the list forwards so later entries cover earlier
 * ones, while the two hit tests walk it backwards, so what is found first is what was painted
 * last. Both use the rectangles stored with the widgets, so the list must already be filled and
 * laid out for the current frame. Text goes through the shared FontAtlas and sprite pictures come
 * from the SceneRenderer. DrawButton takes plain values instead of a widget, which lets menus
 * outside the list share the same look.
 */
using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Rendering;
using Talvorin.Desktop.Text;
using Talvorin.Platform;
using RlColor = Raylib_cs.Color;
using UiImage = Talvorin.Platform.Image;

namespace Talvorin.Desktop.Hud;

/// <summary>Draws the scene's widgets in walk order and finds the button under the pointer.</summary>
internal sealed class HudRenderer
{
    private const int CornerSegments = 6;

    private readonly FontAtlas _font;
    private readonly SceneRenderer _icons;

    public HudRenderer(FontAtlas font, SceneRenderer icons)
    {
        _font = font;
        _icons = icons;
    }

    /// <summary>The topmost visible button under <paramref name="point"/> (later widgets are on top), or null.</summary>
    public static Button? HitButton(SceneCollector collected, Vector2 point, out ScreenRect rect)
    {
        var widgets = collected.Widgets;
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            ref readonly var item = ref widgets[i];
            // Interactable is not tested, so a greyed-out button is returned too and still hides a
            // button beneath it. Images and labels lying on top do not block the hit.
            if (item.Widget is Button { Visible: true } button && !button.IsDestroyed && item.Rect.Contains(point))
            {
                rect = item.Rect;
                return button;
            }
        }
        rect = default;
        return null;
    }

    /// <param name="focused">The widget the keyboard and pads would press, ringed; null for none.</param>
    /// <summary>The topmost visible slider under <paramref name="point"/>, or null.</summary>
    public static Slider? HitSlider(SceneCollector collected, Vector2 point, out ScreenRect rect)
    {
        var widgets = collected.Widgets;
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            ref readonly var item = ref widgets[i];
            // Unlike the button test, a slider that is not interactable is passed over, and the
            // search goes on to those under it.
            if (item.Widget is Slider { Visible: true, Interactable: true } slider && !slider.IsDestroyed && item.Rect.Contains(point))
            {
                rect = item.Rect;
                return slider;
            }
        }
        rect = default;
        return null;
    }

    public void Draw(SceneCollector collected, Button? held, Vector2 pointer, Widget? focused = null)
    {
        var widgets = collected.Widgets;
        var ring = default(ScreenRect);
        // Zero means no ring: it stays so when nothing is focused, or when the focused widget is
        // invisible or not in the list.
        var ringScale = 0f;
        for (var i = 0; i < widgets.Count; i++)
        {
            ref readonly var item = ref widgets[i];
            if (!item.Widget.Visible) continue;
            switch (item.Widget)
            {
                // Must stand before the plain image case, which would match images with a sprite
                // as well.
                case UiImage { Sprite: { } sprite } image:
                    DrawSprite(image, sprite, item.Rect);
                    break;
                case UiImage image:
                    DrawImage(image, item.Rect, item.TextScale);
                    break;
                case Label label:
                    DrawLabel(label, item.Rect, item.TextScale);
                    break;
                case Button button:
                    // The held button looks pressed just while the pointer is over it, so dragging
                    // off lets it rise again.
                    var pressed = ReferenceEquals(button, held) && item.Rect.Contains(pointer);
                    DrawButton(_font, item.Rect, button.Text, button.FontSize * item.TextScale, button.Color, button.TextColor, button.Interactable, pressed, item.TextScale);
                    break;
                case Slider slider:
                    DrawSlider(slider, item.Rect, item.TextScale);
                    break;
            }
            if (ReferenceEquals(item.Widget, focused))
            {
                ring = item.Rect;
                ringScale = item.TextScale;
            }
        }
        if (ringScale > 0f) FocusRing.Draw(ring, ringScale); // over everything, so a panel drawn later never hides it
    }

    /// <summary>A slider: a dark rounded track, filled from the left to its value, its text over it.</summary>
    private void DrawSlider(Slider slider, in ScreenRect rect, float scale)
    {
        // The radius is capped at half the height: a track 200 by 20 at scale 1 gets 10 rather
        // than 14, giving fully round ends.
        var roundness = Roundness(MathF.Min(14f * scale, rect.Height * 0.5f), rect.Width, rect.Height);
        Raylib.DrawRectangleRounded(ToRectangle(rect), roundness, CornerSegments, SceneRenderer.Convert(slider.Color));
        var fill = Math.Clamp(slider.Fill, 0f, 1f);
        if (fill > 0f)
        {
            // The filled part is at least as wide as it is high, so a small value keeps its round
            // ends: on a 200 by 20 track, a fill of 0.05 would be 10 wide and is drawn 20 wide.
            var filled = new ScreenRect(rect.X, rect.Y, MathF.Max(rect.Height, rect.Width * fill), rect.Height);
            Raylib.DrawRectangleRounded(ToRectangle(filled), Roundness(MathF.Min(14f * scale, rect.Height * 0.5f), filled.Width, filled.Height), CornerSegments, SceneRenderer.Convert(slider.FillColor));
        }
        if (string.IsNullOrEmpty(slider.Text)) return;
        var size = slider.FontSize * scale;
        var measured = _font.Measure(slider.Text, size);
        // The left edge and full width are passed, and the font centres the text between them;
        // only the vertical centring is done here.
        _font.DrawOutlined(slider.Text, new Vector2(rect.X, rect.Y + (rect.Height - measured.Y) * 0.5f), size, SceneRenderer.Convert(slider.TextColor), new RlColor(0, 0, 0, 140), TextAlignment.Center, rect.Width);
    }

    private static Rectangle ToRectangle(in ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Turns a corner radius in pixels into raylib's 0 to 1 roundness, which is relative to half
    /// the shorter side. A radius of 14 on a 200 by 40 rectangle gives 28 / 40 = 0.7. An empty
    /// rectangle gives 0, avoiding a division by zero.
    /// </summary>
    private static float Roundness(float radius, float width, float height)
    {
        var shortSide = MathF.Min(width, height);
        return shortSide <= 0 ? 0 : Math.Clamp(2f * radius / shortSide, 0f, 1f);
    }

    private static void DrawImage(UiImage image, in ScreenRect rect, float scale)
    {
        var color = SceneRenderer.Convert(image.Color);
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        switch (image.FillMode)
        {
            case FillMode.Radial:
                if (fill <= 0f) return;
                var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
                // Detail follows the arc's length, with a floor for short arcs: half a circle uses
                // 24 segments, a tenth would get 4 and is raised to 8.
                var segments = Math.Max(8, (int)(48 * fill));
                // Angle 0 points right and y runs down, so starting at -90 sweeps clockwise from
                // the top; a fill of 0.25 ends at 0, pointing right.
                Raylib.DrawCircleSector(rect.Centre, radius, -90f, -90f + 360f * fill, segments, color);
                return;
            case FillMode.Horizontal:
                if (fill <= 0f) return;
                DrawPanel(new ScreenRect(rect.X, rect.Y, rect.Width * fill, rect.Height), image, color, scale, rect.Height);
                return;
            default:
                DrawPanel(rect, image, color, scale, rect.Height);
                return;
        }
    }

    /// <summary>A sprite keeps its square shape, centred in the rectangle; a horizontal fill crops it from the right.</summary>
    private void DrawSprite(UiImage image, Sprite sprite, in ScreenRect rect)
    {
        var color = SceneRenderer.Convert(image.Color);
        var side = MathF.Min(rect.Width, rect.Height);
        if (color.A == 0 || side <= 0) return;
        var fill = image.FillMode == FillMode.Horizontal ? Math.Clamp(image.FillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;
        var centre = rect.Centre;
        // Without an icon a plain disc in the image's colour stands in, drawn whole even when a
        // horizontal fill is below 1.
        if (_icons.IconFor(sprite) is not { } icon)
        {
            Raylib.DrawCircleV(centre, side * 0.5f, color);
            return;
        }
        // The negative height makes raylib flip the picture vertically. Width is cut by the same
        // share here and in the target, so a partial fill crops without squeezing: at 0.25, the
        // left quarter of the icon lands on the left quarter of the square.
        var source = new Rectangle(0, 0, icon.Width * fill, -icon.Height);
        var target = new Rectangle(centre.X - side * 0.5f, centre.Y - side * 0.5f, side * fill, side);
        Raylib.DrawTexturePro(icon, source, target, Vector2.Zero, 0f, color);
    }

    private static void DrawPanel(in ScreenRect rect, UiImage image, RlColor color, float scale, float fullHeight)
    {
        if (image.RoundedCorners)
        {
            // A sliver of a rounded bar keeps the full corner radius rather than collapsing into a sharp wedge.
            var radius = MathF.Min(image.CornerRadius * scale, fullHeight * 0.5f);
            Raylib.DrawRectangleRounded(ToRectangle(rect), Roundness(radius, rect.Width, rect.Height), CornerSegments, color);
        }
        else
        {
            Raylib.DrawRectangleRec(ToRectangle(rect), color);
        }
    }

    private void DrawLabel(Label label, in ScreenRect rect, float scale)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var size = label.FontSize * scale;
        // Text under one pixel high would be unreadable, so it is dropped before being measured.
        if (size < 1f) return;
        var measured = _font.Measure(label.Text, size);
        var top = rect.Y + (rect.Height - measured.Y) * 0.5f;
        _font.DrawOutlined(label.Text, new Vector2(rect.X, top), size, SceneRenderer.Convert(label.Color), SceneRenderer.Convert(label.Outline), label.Alignment, rect.Width);
    }

    /// <summary>A chunky rounded button with a darker lip under it; also used by the host's own menus.</summary>
    public static void DrawButton(FontAtlas font, in ScreenRect rect, string text, float fontSize, Rgba color, Rgba textColor, bool interactable, bool pressed, float scale)
    {
        // The grey takes the colour's own alpha, so blending 70% towards it leaves the
        // transparency unchanged.
        if (!interactable) color = Rgba.Lerp(color, new Rgba(150, 150, 150, color.A), 0.7f);
        var lip = MathF.Max(2f, 5f * scale);
        // With a lip of 5 on a button 60 high, the resting body is 55 high and shows the lip
        // below. Pressed, it starts 3 lower and is 57 high, so its bottom meets the rectangle's
        // and the lip disappears.
        var body = pressed ? new ScreenRect(rect.X, rect.Y + lip * 0.6f, rect.Width, rect.Height - lip * 0.6f) : new ScreenRect(rect.X, rect.Y, rect.Width, rect.Height - lip);
        var roundness = Roundness(MathF.Min(18f * scale, rect.Height * 0.5f), rect.Width, rect.Height);
        // The darker shape fills the whole rectangle and has to be drawn first; the body then
        // covers all but the lip.
        Raylib.DrawRectangleRounded(ToRectangle(rect), roundness, CornerSegments, SceneRenderer.Convert(color.Scale(0.62f)));
        Raylib.DrawRectangleRounded(ToRectangle(body), roundness, CornerSegments, SceneRenderer.Convert(color));
        if (string.IsNullOrEmpty(text)) return;
        var measured = font.Measure(text, fontSize);
        // Centring on the body rather than the rectangle makes the text sink with the button when
        // pressed.
        var top = body.Y + (body.Height - measured.Y) * 0.5f;
        var tint = interactable ? textColor : textColor.WithAlpha(0.7f);
        font.DrawOutlined(text, new Vector2(body.X, top), fontSize, SceneRenderer.Convert(tint), new RlColor(0, 0, 0, interactable ? 110 : 60), TextAlignment.Center, body.Width);
    }
}
