using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Input;
using Talvorin.Desktop.Text;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Overlays;

/// <summary>Draws the floating stick where the drag started, with its knob following the pointer.</summary>
internal static class StickOverlay
{
    public static void Draw(FloatingStick drag, int width, int height)
    {
        if (!drag.Held) return;
        var s = WidgetLayout.ScreenScale(width, height);
        var radius = FloatingStick.RadiusFor(height);
        DrawStick(drag.Origin, drag.Knob(radius), radius, s);
    }

    /// <summary>
    /// The stick the game holds while it plays itself, in the window's lower right corner, clear of the snake in
    /// the middle (its knob pushed the way the stick is held, up the screen for north), with a line over it saying
    /// what it is doing.
    /// </summary>
    public static void DrawHeld(FontAtlas font, Vector2 stick, string doing, int width, int height)
    {
        var s = WidgetLayout.ScreenScale(width, height);
        var radius = FloatingStick.RadiusFor(height);
        var origin = new Vector2(width - radius * 1.6f, height - radius * 1.6f);
        DrawStick(origin, origin + new Vector2(stick.X, -stick.Y) * radius, radius, s);
        var line = $"AUTOPLAY: {doing}";
        font.DrawOutlined(line, new Vector2(0, origin.Y - radius - 34f * s), 20f * s, new RlColor(255, 255, 255, 235), new RlColor(30, 40, 60, 200),
            Platform.TextAlignment.Right, width - 16f * s);
    }

    private static void DrawStick(Vector2 origin, Vector2 knob, float radius, float s)
    {
        Raylib.DrawCircleV(origin, radius, new RlColor(255, 255, 255, 45));
        Raylib.DrawRing(origin, radius - 3 * s, radius + 1 * s, 0, 360, 48, new RlColor(255, 255, 255, 160));
        Raylib.DrawCircleV(knob, radius * 0.44f, new RlColor(40, 60, 90, 70));
        Raylib.DrawCircleV(knob, radius * 0.40f, new RlColor(255, 255, 255, 210));
    }
}
