using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Text;
using Talvorin.Platform;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Overlays;

/// <summary>The host's pause menu (Esc): a panel with Resume and Quit over a dimmed view.</summary>
internal sealed class PauseMenu
{
    public enum Choice
    {
        None,
        Resume,
        Quit,
    }

    private Choice _held;

    public bool IsOpen { get; private set; }

    /// <summary>Opens or closes the menu; returns whether that changed anything.</summary>
    public bool SetOpen(bool open)
    {
        if (IsOpen == open) return false;
        IsOpen = open;
        _held = Choice.None;
        return true;
    }

    public void LetGo() => _held = Choice.None;

    public void Press(Vector2 pointer, int width, int height) => _held = Hit(pointer, width, height);

    /// <summary>The choice made by releasing the pointer over the button it was pressed on, if any.</summary>
    public Choice Release(Vector2 pointer, int width, int height)
    {
        var chosen = _held != Choice.None && Hit(pointer, width, height) == _held ? _held : Choice.None;
        _held = Choice.None;
        return chosen;
    }

    private static float Scale(int width, int height) => WidgetLayout.ScreenScale(width, height);

    internal static ScreenRect Panel(int width, int height)
    {
        var s = Scale(width, height);
        var size = new Vector2(440, 360) * s;
        return new ScreenRect((width - size.X) * 0.5f, (height - size.Y) * 0.5f, size.X, size.Y);
    }

    internal static ScreenRect ButtonRect(int width, int height, int row)
    {
        var s = Scale(width, height);
        var panel = Panel(width, height);
        var size = new Vector2(300, 76) * s;
        return new ScreenRect(panel.X + (panel.Width - size.X) * 0.5f, panel.Y + (132 + row * 100) * s, size.X, size.Y);
    }

    private static Choice Hit(Vector2 pointer, int width, int height)
    {
        if (ButtonRect(width, height, 0).Contains(pointer)) return Choice.Resume;
        if (ButtonRect(width, height, 1).Contains(pointer)) return Choice.Quit;
        return Choice.None;
    }

    public void Draw(FontAtlas font, int width, int height, Vector2 pointer)
    {
        if (!IsOpen) return;
        var s = Scale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new RlColor(12, 22, 40, 150));
        var panel = Panel(width, height);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X, panel.Y + 6 * s, panel.Width, panel.Height), 0.12f, 8, new RlColor(20, 30, 50, 90));
        Raylib.DrawRectangleRounded(new Rectangle(panel.X, panel.Y, panel.Width, panel.Height), 0.12f, 8, new RlColor(250, 251, 253, 245));
        font.Draw("Paused", new Vector2(panel.X, panel.Y + 40 * s), 58 * s, new RlColor(40, 52, 74, 255), TextAlignment.Center, panel.Width);
        var resume = ButtonRect(width, height, 0);
        var quit = ButtonRect(width, height, 1);
        HudRenderer.DrawButton(font, resume, "Resume", 32 * s, new Rgba(76, 175, 80), Rgba.White, true, _held == Choice.Resume && resume.Contains(pointer), s);
        HudRenderer.DrawButton(font, quit, "Quit", 32 * s, new Rgba(229, 83, 70), Rgba.White, true, _held == Choice.Quit && quit.Contains(pointer), s);
    }
}
