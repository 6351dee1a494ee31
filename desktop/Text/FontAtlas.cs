using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Text;

/// <summary>
/// The game's font, rasterised once at a large size with mipmaps, and drawn glyph by glyph from managed
/// metrics so that measuring and drawing text allocate nothing and need no native string copies.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int RasterSize = 64;
    public const string BundledFont = "assets/fonts/DejaVuSans-Bold.ttf";

    /// <summary>Beyond printable ASCII: Latin-1 letters and the few symbols the game's texts use.</summary>
    private const string ExtraGlyphs = "×…•·—–°←→↑↓✓✗★♥€";

    private const float LineSpacing = 1.12f;

    private readonly Font _font;
    private readonly bool _owned;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly int[] _asciiIndex = new int[128];
    private readonly Rectangle[] _source;
    private readonly Vector2[] _offset;
    private readonly float[] _advance;
    private readonly int _fallback;
    private readonly float _baseSize;
    private readonly float _padding;

    private FontAtlas(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        _baseSize = font.BaseSize;
        _padding = font.GlyphPadding;
        var count = font.GlyphCount;
        _source = new Rectangle[count];
        _offset = new Vector2[count];
        _advance = new float[count];
        Array.Fill(_asciiIndex, -1);
        for (var i = 0; i < count; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            _source[i] = new Rectangle(r.X - _padding, r.Y - _padding, r.Width + 2 * _padding, r.Height + 2 * _padding);
            _offset[i] = new Vector2(g.OffsetX - _padding, g.OffsetY - _padding);
            _advance[i] = g.AdvanceX == 0 ? r.Width : g.AdvanceX;
            if (g.Value is >= 0 and < 128) _asciiIndex[g.Value] = i;
            _glyphIndex[g.Value] = i;
        }
        _fallback = _asciiIndex['?'] >= 0 ? _asciiIndex['?'] : 0;
    }

    /// <summary>Whether the bundled font was found; otherwise raylib's small built-in font stands in.</summary>
    public bool IsBundled => _owned;

    /// <summary>Loads the bundled font from the program's folder (raylib's default font if it is missing).</summary>
    public static FontAtlas Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, BundledFont);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"font not found at {path}: using the built-in font");
            return new FontAtlas(Raylib.GetFontDefault(), owned: false);
        }
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        foreach (var ch in ExtraGlyphs) codepoints.Add(ch);
        var font = Raylib.LoadFontEx(path, RasterSize, codepoints.ToArray(), codepoints.Count);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontAtlas(font, owned: true);
    }

    private int IndexOf(char c)
    {
        if (c < 128)
        {
            var i = _asciiIndex[c];
            return i >= 0 ? i : _fallback;
        }
        return _glyphIndex.TryGetValue(c, out var index) ? index : _fallback;
    }

    /// <summary>Width of the widest line and the height of all lines, in pixels, at a line height of <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        var scale = size / _baseSize;
        float widest = 0, line = 0;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            line += _advance[IndexOf(c)] * scale;
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest, size * (1 + (lines - 1) * LineSpacing));
    }

    /// <summary>Width in pixels of one line of the text: from <paramref name="start"/> up to the next line break.</summary>
    public float LineWidth(string text, int start, float size)
    {
        var scale = size / _baseSize;
        float width = 0;
        for (var i = start; i < text.Length && text[i] != '\n'; i++) width += _advance[IndexOf(text[i])] * scale;
        return width;
    }

    /// <summary>Draws text with its top left corner at <paramref name="position"/>; each line is aligned within <paramref name="boxWidth"/>.</summary>
    public void Draw(string text, Vector2 position, float size, RlColor color, Platform.TextAlignment alignment = Platform.TextAlignment.Left, float boxWidth = 0f)
    {
        var scale = size / _baseSize;
        var y = position.Y;
        var lineStart = 0;
        while (lineStart <= text.Length)
        {
            var x = position.X + AlignShift(text, lineStart, size, alignment, boxWidth);
            var i = lineStart;
            for (; i < text.Length && text[i] != '\n'; i++)
            {
                var c = text[i];
                var g = IndexOf(c);
                if (c != ' ')
                {
                    var src = _source[g];
                    var dst = new Rectangle(x + _offset[g].X * scale, y + _offset[g].Y * scale, src.Width * scale, src.Height * scale);
                    Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, color);
                }
                x += _advance[g] * scale;
            }
            lineStart = i + 1;
            y += size * LineSpacing;
        }
    }

    /// <summary>Draws text with an outline of <paramref name="outline"/> colour around every glyph (none when transparent).</summary>
    public void DrawOutlined(string text, Vector2 position, float size, RlColor color, RlColor outline, Platform.TextAlignment alignment = Platform.TextAlignment.Left, float boxWidth = 0f)
    {
        if (outline.A > 0)
        {
            var w = MathF.Max(1f, size / 16f);
            var d = w * 0.7071f;
            Draw(text, position + new Vector2(-w, 0), size, outline, alignment, boxWidth);
            Draw(text, position + new Vector2(w, 0), size, outline, alignment, boxWidth);
            Draw(text, position + new Vector2(0, -w), size, outline, alignment, boxWidth);
            Draw(text, position + new Vector2(0, w), size, outline, alignment, boxWidth);
            Draw(text, position + new Vector2(-d, -d), size, outline, alignment, boxWidth);
            Draw(text, position + new Vector2(d, -d), size, outline, alignment, boxWidth);
            Draw(text, position + new Vector2(-d, d), size, outline, alignment, boxWidth);
            Draw(text, position + new Vector2(d, d), size, outline, alignment, boxWidth);
        }
        Draw(text, position, size, color, alignment, boxWidth);
    }

    private float AlignShift(string text, int lineStart, float size, Platform.TextAlignment alignment, float boxWidth) => alignment switch
    {
        Platform.TextAlignment.Center => (boxWidth - LineWidth(text, lineStart, size)) * 0.5f,
        Platform.TextAlignment.Right => boxWidth - LineWidth(text, lineStart, size),
        _ => 0f,
    };

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }
}
