using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Text;
using Talvorin.Platform;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Overlays;

/// <summary>
/// One short message at a time near the bottom of the window, fading in and out. It keeps between the
/// HUD's side columns (the avatar button on the left, the settings stack on the right), wrapping to fit.
/// </summary>
internal sealed class Messages
{
    /// <summary>Reference pixels kept free on each side for the HUD's columns.</summary>
    private const float SideColumn = 240f;

    private const float FadeIn = 0.15f;
    private const float FadeOut = 0.4f;

    private string? _text;
    private double _shown, _until;
    private string? _wrapped;
    private int _wrapWidth = -1;

    public bool Showing => _text != null;

    /// <summary>Where the last message drawn lay, for layout checks.</summary>
    public ScreenRect LastRect { get; private set; }

    public void Show(string text, float seconds, double now)
    {
        _text = text;
        _wrapWidth = -1;
        _shown = now;
        _until = now + seconds;
    }

    /// <summary>Breaks a message into lines no wider than <paramref name="maxWidth"/>, between words.</summary>
    internal static string Wrap(Func<string, float> measure, string text, float maxWidth)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(candidate) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        lines.Add(line);
        return string.Join('\n', lines);
    }

    // Its own method, so the measuring closure is only made when a message is wrapped, not every frame.
    private static string WrapFor(FontAtlas font, float size, string text, float maxWidth) => Wrap(t => font.Measure(t, size).X, text, maxWidth);

    public void Draw(FontAtlas font, int width, int height, double now)
    {
        if (_text == null) return;
        if (now >= _until)
        {
            _text = null;
            LastRect = default;
            return;
        }
        var s = WidgetLayout.ScreenScale(width, height);
        var fade = (float)Math.Clamp(Math.Min((_until - now) / FadeOut, (now - _shown) / FadeIn), 0, 1);
        var size = 26 * s;
        var maxBox = MathF.Max(width * 0.4f, width - 2 * SideColumn * s);
        if (_wrapWidth != width)
        {
            _wrapped = WrapFor(font, size, _text, maxBox - 48 * s);
            _wrapWidth = width;
        }
        var text = font.Measure(_wrapped!, size);
        var box = new Vector2(MathF.Min(text.X + 48 * s, maxBox), text.Y + 26 * s);
        var topLeft = new Vector2((width - box.X) * 0.5f, height - 120 * s - box.Y);
        LastRect = new ScreenRect(topLeft.X, topLeft.Y, box.X, box.Y);
        Raylib.DrawRectangleRounded(new Rectangle(topLeft, box), 0.5f, 8, new RlColor((byte)20, (byte)28, (byte)42, (byte)(215 * fade)));
        font.Draw(_wrapped!, topLeft + new Vector2(0, 13 * s), size, new RlColor((byte)255, (byte)255, (byte)255, (byte)(255 * fade)), TextAlignment.Center, box.X);
    }
}
