using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Text;
using Talvorin.Platform;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Overlays;

/// <summary>
/// The host's pause menu (Esc, a pad's Start): a panel with Resume and Quit over a dimmed view. The keys and pads
/// move a focus between the two (Up / Down, the d-pad) and press it (Enter, Space, A); Esc, B and Start resume.
/// </summary>
internal sealed class PauseMenu
{
    private static readonly Choice[] Rows = [Choice.Resume, Choice.Quit];

    public enum Choice
    {
        None,
        Resume,
        Quit,
    }

    private Choice _held;

    public bool IsOpen { get; private set; }

    /// <summary>The button the keys and pads press, or <see cref="Choice.None"/> before they are used.</summary>
    public Choice Focused { get; private set; }

    /// <summary>Moves the focus a row up (−1) or down (+1); the first step only shows it, on Resume.</summary>
    public void MoveFocus(int rows)
    {
        if (Focused == Choice.None)
        {
            Focused = Choice.Resume;
            return;
        }
        var at = Math.Clamp(Array.IndexOf(Rows, Focused) + rows, 0, Rows.Length - 1);
        Focused = Rows[at];
    }

    /// <summary>What Enter presses: the focused button, Resume when none is.</summary>
    public Choice Confirm() => Focused == Choice.None ? Choice.Resume : Focused;

    /// <summary>Opens or closes the menu; returns whether that changed anything.</summary>
    public bool SetOpen(bool open)
    {
        if (IsOpen == open) return false;
        IsOpen = open;
        _held = Choice.None;
        Focused = Choice.None;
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
        if (Focused == Choice.Resume) FocusRing.Draw(resume, s);
        if (Focused == Choice.Quit) FocusRing.Draw(quit, s);
    }
}
