using System.Numerics;
using Raylib_cs;

namespace Talvorin.Desktop.Text;

/// <summary>
/// The font's atlases made on a worker thread, in memory only (no GL): the glyphs as the window has them, with their
/// mipmaps, and the outlined atlas (red: the glyph; green: an eighth of how many of the eight outline offsets, a
/// sixteenth of the line height away, cover each pixel, counted so that the outline comes out exactly as dark as the
/// offsets drawn one over another at the usual outline opacity), with its mipmaps. The drawing thread uploads them.
/// </summary>
internal sealed unsafe class BakedAtlas : IDisposable
{
    private const int Offsets = 8;

    /// <summary>The opacity world texts' outlines have (160 of 255), for which the baked outline is exact.</summary>
    private const float UsualOpacity = 160f / 255f;

    private static readonly float LogClear = MathF.Log(1f - UsualOpacity);

    private readonly Rectangle[] _recs;
    private Image _glyphs;
    private Image _outlined;

    private BakedAtlas(Rectangle[] recs, Image glyphs, Image outlined)
    {
        _recs = recs;
        _glyphs = glyphs;
        _outlined = outlined;
    }

    /// <summary>
    /// Rasterises the font as the window did and bakes its outline; null when the font cannot be read.
    /// <paramref name="offsets"/> and <paramref name="padding"/>: where the window draws each glyph's padded rectangle from its pen position.
    /// </summary>
    public static BakedAtlas? Make(string path, int[] codepoints, Vector2[] offsets, float padding)
    {
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, FontAtlas.RasterSize, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) return null;
        Rectangle* recs = null;
        Image atlas;
        var recsCopy = new Rectangle[codepoints.Length];
        try
        {
            atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontAtlas.RasterSize, FontAtlasPadding, 0);
            for (var i = 0; i < recsCopy.Length; i++) recsCopy[i] = recs[i];
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
        }
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            return null;
        }
        var outlined = Outline(atlas, recsCopy, out var placed);
        Raylib.ImageMipmaps(&atlas);
        Raylib.ImageMipmaps(&outlined);
        const int pad = OutlinedPadding;
        return new BakedAtlas(recsCopy, atlas, outlined)
        {
            OutlinedSources = placed.Select(r => new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad)).ToArray(),
            OutlinedOffsets = offsets.Select(o => o + new Vector2(padding - pad)).ToArray(),
        };
    }

    /// <summary>The padding raylib leaves round each glyph, the same as in the window's own atlas.</summary>
    private const int FontAtlasPadding = 4;

    /// <summary>Whether the glyphs lie where the window's atlas has them (<paramref name="padded"/>: its rectangles, grown by <paramref name="padding"/>).</summary>
    public bool Matches(Rectangle[] padded, float padding)
    {
        if (padded.Length != _recs.Length || padding != FontAtlasPadding) return false;
        for (var i = 0; i < _recs.Length; i++)
        {
            var r = _recs[i];
            var p = padded[i];
            if (r.X - padding != p.X || r.Y - padding != p.Y || r.Width + 2 * padding != p.Width || r.Height + 2 * padding != p.Height) return false;
        }
        return true;
    }

    public Texture2D UploadGlyphs() => Raylib.LoadTextureFromImage(_glyphs);

    public Texture2D UploadOutlined() => Raylib.LoadTextureFromImage(_outlined);

    /// <summary>Clear pixels round each glyph of the outlined atlas: its outline, and as much again so mipmaps keep neighbours apart.</summary>
    public const int OutlinedPadding = 8;

    /// <summary>Each glyph's rectangle in the outlined atlas with its padding, in the window's glyph order.</summary>
    public Rectangle[] OutlinedSources { get; private init; } = [];

    /// <summary>Where each of those rectangles is drawn from the pen position, in raster pixels.</summary>
    public Vector2[] OutlinedOffsets { get; private init; } = [];

    /// <summary>
    /// The outlined atlas of a grey-and-alpha glyph atlas, each glyph moved to a cell of its own with
    /// <see cref="OutlinedPadding"/> round it, its outline a sixteenth of the raster size wide.
    /// </summary>
    private static Image Outline(Image atlas, Rectangle[] recs, out Rectangle[] placed)
    {
        var w = atlas.Width;
        var source = (byte*)atlas.Data;
        const int pad = OutlinedPadding;

        // Shelves of cells, in glyph order, as wide as the glyph atlas.
        placed = new Rectangle[recs.Length];
        int x = 0, y = 0, row = 0;
        for (var i = 0; i < recs.Length; i++)
        {
            var cw = (int)recs[i].Width + 2 * pad;
            var ch = (int)recs[i].Height + 2 * pad;
            if (x + cw > w)
            {
                x = 0;
                y += row;
                row = 0;
            }
            placed[i] = new Rectangle(x + pad, y + pad, recs[i].Width, recs[i].Height);
            x += cw;
            row = Math.Max(row, ch);
        }
        var h = 1;
        while (h < y + row) h *= 2;

        var reach = FontAtlas.RasterSize / 16f;
        var diagonal = reach * 0.7071f;
        Span<(float X, float Y)> offsets =
        [
            (-reach, 0), (reach, 0), (0, -reach), (0, reach),
            (-diagonal, -diagonal), (diagonal, -diagonal), (-diagonal, diagonal), (diagonal, diagonal),
        ];

        var image = Raylib.GenImageColor(w, h, new Color(0, 0, 0, 255));
        var pixels = (byte*)image.Data;
        for (var i = 0; i < recs.Length; i++)
        {
            var r = recs[i];
            var glyph = new Glyph(source, w, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            var at = placed[i];
            for (var v = -pad; v < r.Height + pad; v++)
            {
                for (var u = -pad; u < r.Width + pad; u++)
                {
                    // As many fully covering offsets as would make the outline as dark as these partial ones drawn one
                    // over another, at the outline's usual opacity.
                    var covered = 0f;
                    foreach (var (dx, dy) in offsets) covered += MathF.Log(1f - UsualOpacity * glyph.Sample(u - dx, v - dy)) / LogClear;
                    var k = (((int)at.Y + v) * w + (int)at.X + u) * 4;
                    pixels[k] = (byte)MathF.Round(glyph.At(u, v) * 255f);
                    pixels[k + 1] = (byte)MathF.Round(Math.Clamp(covered / Offsets, 0f, 1f) * 255f);
                }
            }
        }
        return image;
    }

    /// <summary>One glyph's coverage in the grey-and-alpha atlas; nothing outside its rectangle.</summary>
    private readonly struct Glyph(byte* atlas, int stride, int x, int y, int width, int height)
    {
        public float At(int u, int v) => u < 0 || v < 0 || u >= width || v >= height ? 0f : atlas[((y + v) * stride + x + u) * 2 + 1] / 255f;

        /// <summary>The coverage at a point between pixel centres, blended from the four around it.</summary>
        public float Sample(float u, float v)
        {
            var u0 = (int)MathF.Floor(u);
            var v0 = (int)MathF.Floor(v);
            var fu = u - u0;
            var fv = v - v0;
            var top = At(u0, v0) * (1 - fu) + At(u0 + 1, v0) * fu;
            var bottom = At(u0, v0 + 1) * (1 - fu) + At(u0 + 1, v0 + 1) * fu;
            return top * (1 - fv) + bottom * fv;
        }
    }

    public void Dispose()
    {
        if (_glyphs.Data != null) Raylib.UnloadImage(_glyphs);
        if (_outlined.Data != null) Raylib.UnloadImage(_outlined);
        _glyphs = default;
        _outlined = default;
    }
}
