/*
 * Draws the same two texts twice into an off-screen texture, once with the outlined atlas and once
 * offset by offset, and compares the pictures by pixel kind. Draw switches the font's mode and
 * reads the pixels back, and Kind sorts each pixel into ground, glyph or outline. The window must
 * be open before the font loads or anything is drawn, because both need its graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Text;
using Talvorin.Platform;

namespace Talvorin.Tests.Desktop;

/// <summary>Outlined text drawn once from the outlined atlas reads as it does drawn once per outline offset.</summary>
[Collection(Talvorin.Tests.Persistence.ProcessWideState.Name)]
public class TextOutlineTests
{
    private const int Width = 420, Height = 100;

    [DisplayFact]
    public void TextFromTheOutlinedAtlasMatchesTextOutlinedOffsetByOffset()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "outline");
        try
        {
            using var font = FontAtlas.Load();
            Assert.True(font.IsBundled);
            // The atlas has to be ready before the first draw, which is the one meant to use it.
            font.WaitForBaked(TimeSpan.FromSeconds(30));

            var baked = Draw(font, fromAtlas: true);
            // Without this check both draws could take the same path and agree while proving
            // nothing.
            Assert.True(font.HasOutlinedAtlas);
            var offsetByOffset = Draw(font, fromAtlas: false);

            // Each pixel is the ground, a glyph or its outline; the two must agree on which almost everywhere. The
            // outline's shade may differ a little: the baked one is made for the usual opacity.
            var disagree = 0;
            var text = 0;
            var outlined = 0;
            for (var i = 0; i < baked.Length; i++)
            {
                var (a, b) = (Kind(baked[i]), Kind(offsetByOffset[i]));
                if (b != Ground) text++;
                if (b == Outline) outlined++;
                if (a != b) disagree++;
            }
            // Guards against two blank pictures, which would match perfectly.
            Assert.True(outlined > 800, $"only {outlined} pixels of outline were drawn");
            // The limit is an eighth of the text's pixels, by whole-number division: 4000 of them
            // allow at most 499 to differ.
            Assert.True(disagree < text / 8, $"{disagree} of {text} text pixels are of another kind");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private const int Ground = 0, Glyph = 1, Outline = 2;

    private static readonly Color GroundColor = new(60, 180, 60, 255);

    /// <summary>
    /// Whatever is near neither the ground nor a text colour counts as outline, blended edges
    /// included. Black at opacity 160 over the ground gives about (22, 67, 22), too far from
    /// green's 180 to pass as ground.
    /// </summary>
    private static int Kind(Color c)
    {
        static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 50 && Math.Abs(a.G - b.G) < 50 && Math.Abs(a.B - b.B) < 50;
        if (Near(c, GroundColor)) return Ground;
        if (Near(c, Color.White) || Near(c, new Color(255, 220, 0, 255))) return Glyph;
        return Outline;
    }

    private static Color[] Draw(FontAtlas font, bool fromAtlas)
    {
        font.OutlineFromAtlas = fromAtlas;
        // A render texture reads back upside down, but both pictures are flipped alike, so the
        // comparison holds.
        var target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(GroundColor);
        // One outline is translucent and one opaque, at different text sizes, so both cases are
        // compared.
        font.DrawOutlined("LEVEL 1 Wjq", new Vector2(10, 10), 40f, Color.White, new Color(0, 0, 0, 160));
        font.DrawOutlined("Sold!", new Vector2(260, 20), 24f, new Color(255, 220, 0, 255), new Color(40, 0, 0, 255));
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        var pixels = new Color[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++) pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
        }
        Raylib.UnloadImage(image);
        return pixels;
    }
}
