using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Text;

/// <summary>
/// The game's font, rasterised once at a large size, and drawn glyph by glyph from managed metrics so that
/// measuring and drawing text allocate nothing and need no native string copies. The window opens with the
/// glyphs as they are rasterised; a worker thread meanwhile makes their mipmaps and a second atlas with every
/// glyph's outline baked in, and both take over on the drawing thread as soon as they are ready. Outlined text
/// then draws each glyph once from the outlined atlas instead of once per outline offset and once more on top.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int RasterSize = 64;
    public const string BundledFont = "assets/fonts/DejaVuSans-Bold.ttf";

    /// <summary>Beyond printable ASCII: Latin-1 letters and the few symbols the game's texts use.</summary>
    private const string ExtraGlyphs = "×…•·—–°←→↑↓✓✗★♥€";

    private const float LineSpacing = 1.12f;

    /// <summary>raylib's padding round each glyph in its atlas, the same for the window's font and the worker's.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Text at least this many pixels high is outlined from the outlined atlas (its outline a sixteenth of the size).</summary>
    private const float AtlasOutlineFrom = 16f;

    private Font _font;
    private Task<BakedAtlas?>? _baking;
    private Texture2D _outlined;
    private Shader _outlineShader;
    private int _outlineColorLocation;
    private bool _hasOutlined;
    private bool _hasShader;
    private Rectangle[] _outlinedSource = [];
    private Vector2[] _outlinedOffset = [];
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

    /// <summary>Whether outlined text is drawn from the outlined atlas once it is there (otherwise glyph by glyph, once per outline offset).</summary>
    internal bool OutlineFromAtlas { get; set; } = true;

    /// <summary>Whether the mipmapped glyphs and the outlined atlas have taken over.</summary>
    public bool HasOutlinedAtlas => _hasOutlined;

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
        var points = codepoints.ToArray();
        var font = Raylib.LoadFontEx(path, RasterSize, points, points.Length);
        // Mipmaps made by the GL driver stall the first frame (a tenth of a second and more on software GL): until the
        // worker's are ready the glyphs are filtered without them.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var atlas = new FontAtlas(font, owned: true);
        // Compiled now, with the window's other shaders, so that taking the baked atlases over later allocates nothing.
        atlas._outlineShader = Raylib.LoadShaderFromMemory(null, OutlineFragment);
        if (Raylib.IsShaderValid(atlas._outlineShader))
        {
            atlas._outlineColorLocation = Raylib.GetShaderLocation(atlas._outlineShader, "uOutline");
            atlas._hasShader = true;
        }
        var offsets = atlas._offset;
        var padding = atlas._padding;
        atlas._baking = Task.Run(() => BakedAtlas.Make(path, points, offsets, padding));
        return atlas;
    }

    /// <summary>Waits until the worker's atlases are ready to take over (they do at the next text drawn), at most <paramref name="timeout"/>.</summary>
    internal void WaitForBaked(TimeSpan timeout) => _baking?.Wait(timeout);

    /// <summary>Hands the worker's atlases to the GPU once they are ready; never waits for them.</summary>
    private void TakeBaked()
    {
        if (_baking is not { IsCompleted: true } baking) return;
        _baking = null;
        if (baking.Status != TaskStatus.RanToCompletion || baking.Result is not { } baked) return;
        try
        {
            if (!baked.Matches(_source, _padding)) return; // laid out otherwise than the window's: keep what there is
            var glyphs = baked.UploadGlyphs();
            Raylib.UnloadTexture(_font.Texture);
            _font.Texture = glyphs;
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            if (!_hasShader) return;
            _outlinedSource = baked.OutlinedSources;
            _outlinedOffset = baked.OutlinedOffsets;
            _outlined = baked.UploadOutlined();
            Raylib.SetTextureFilter(_outlined, TextureFilter.Trilinear);
            _hasOutlined = true;
        }
        finally
        {
            baked.Dispose();
        }
    }

    /// <summary>
    /// Text from the outlined atlas: red is the glyph, green an eighth of how many of the eight outline offsets cover
    /// the pixel. Each offset is as opaque as the outline colour, so where several overlap the outline is as dark as
    /// that many drawn one over another; the glyph goes on top.
    /// </summary>
    private const string OutlineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uOutline;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float fill = t.r * fragColor.a;
            float outline = 1.0 - pow(max(1.0 - uOutline.a, 0.0001), t.g * 8.0);
            float a = fill + outline * (1.0 - fill);
            vec3 rgb = a > 0.0 ? (fragColor.rgb * fill + uOutline.rgb * outline * (1.0 - fill)) / a : vec3(0.0);
            finalColor = vec4(rgb, a);
        }
        """;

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
        TakeBaked();
        DrawGlyphs(_font.Texture, _source, _offset, text, position, size, color, alignment, boxWidth);
    }

    private void DrawGlyphs(Texture2D texture, Rectangle[] sources, Vector2[] offsets, string text, Vector2 position, float size, RlColor color, Platform.TextAlignment alignment, float boxWidth)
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
                    var src = sources[g];
                    var dst = new Rectangle(x + offsets[g].X * scale, y + offsets[g].Y * scale, src.Width * scale, src.Height * scale);
                    Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, color);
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
        TakeBaked();
        if (outline.A > 0 && _hasOutlined && OutlineFromAtlas && size >= AtlasOutlineFrom)
        {
            Raylib.BeginShaderMode(_outlineShader);
            var c = new Vector4(outline.R, outline.G, outline.B, outline.A) / 255f;
            Raylib.SetShaderValue(_outlineShader, _outlineColorLocation, c, ShaderUniformDataType.Vec4);
            DrawGlyphs(_outlined, _outlinedSource, _outlinedOffset, text, position, size, color, alignment, boxWidth);
            Raylib.EndShaderMode();
            return;
        }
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
        if (_baking != null)
        {
            // A worker still at it: its images are freed when it is done.
            _baking.ContinueWith(t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            _baking = null;
        }
        if (_hasOutlined) Raylib.UnloadTexture(_outlined);
        if (_hasShader) Raylib.UnloadShader(_outlineShader);
        _hasOutlined = _hasShader = false;
        if (_owned) Raylib.UnloadFont(_font);
    }
}
