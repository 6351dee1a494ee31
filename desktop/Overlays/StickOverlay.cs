using Raylib_cs;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Input;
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
        var origin = drag.Origin;
        Raylib.DrawCircleV(origin, radius, new RlColor(255, 255, 255, 45));
        Raylib.DrawRing(origin, radius - 3 * s, radius + 1 * s, 0, 360, 48, new RlColor(255, 255, 255, 160));
        var knob = drag.Knob(radius);
        Raylib.DrawCircleV(knob, radius * 0.44f, new RlColor(40, 60, 90, 70));
        Raylib.DrawCircleV(knob, radius * 0.40f, new RlColor(255, 255, 255, 210));
    }
}
