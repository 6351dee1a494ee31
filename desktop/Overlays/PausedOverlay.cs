using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Text;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Overlays;

/// <summary>What an unfocused or minimised window shows over the last frame of play: "Paused", and how to play on.</summary>
internal static class PausedOverlay
{
    public const string Title = "Paused";
    public const string Hint = "Click the window to play on";

    public static void Draw(FontAtlas font, int width, int height)
    {
        var s = WidgetLayout.ScreenScale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new RlColor(12, 22, 40, 160));
        var size = new Vector2(MathF.Min(520f * s, width * 0.9f), 190f * s);
        var corner = new Vector2((width - size.X) * 0.5f, (height - size.Y) * 0.5f);
        Raylib.DrawRectangleRounded(new Rectangle(corner, size), 0.2f, 8, new RlColor(250, 251, 253, 240));
        // Two bars: the pause sign, so the state reads without the words too.
        var bar = new Vector2(14f, 56f) * s;
        var barTop = corner.Y + 28f * s;
        Raylib.DrawRectangleRounded(new Rectangle(width * 0.5f - 26f * s, barTop, bar.X, bar.Y), 0.4f, 4, new RlColor(40, 52, 74, 255));
        Raylib.DrawRectangleRounded(new Rectangle(width * 0.5f + 12f * s, barTop, bar.X, bar.Y), 0.4f, 4, new RlColor(40, 52, 74, 255));
        font.Draw(Title, new Vector2(corner.X, barTop + bar.Y + 8f * s), 44f * s, new RlColor(40, 52, 74, 255), Platform.TextAlignment.Center, size.X);
        font.Draw(Hint, new Vector2(corner.X, barTop + bar.Y + 60f * s), 24f * s, new RlColor(84, 96, 118, 255), Platform.TextAlignment.Center, size.X);
    }
}
