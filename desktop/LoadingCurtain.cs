using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Text;
using Talvorin.Platform;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop;

/// <summary>
/// The loading screen of a trip: after every scene load but the first, the view opens from behind a
/// dark green curtain reading "Loading...", which fades over a third of a second.
/// </summary>
internal sealed class LoadingCurtain
{
    public const int FadeFrames = 20;

    private int _framesLeft;
    private int _loads;

    public LoadingCurtain(Engine engine)
    {
        engine.SceneLoaded += _ =>
        {
            _loads++;
            if (_loads > 1) _framesLeft = FadeFrames;
        };
    }

    public bool Showing => _framesLeft > 0;

    public void Draw(FontAtlas font, int width, int height, float scale)
    {
        if (_framesLeft <= 0) return;
        var alpha = (byte)(255 * Math.Clamp(_framesLeft / (float)FadeFrames * 1.5f, 0f, 1f));
        _framesLeft--;
        Raylib.DrawRectangle(0, 0, width, height, new RlColor((byte)46, (byte)84, (byte)52, alpha));
        var size = 52f * scale;
        font.DrawOutlined("Loading...", new Vector2(0, height * 0.5f - size * 0.5f), size, new RlColor((byte)255, (byte)255, (byte)255, alpha),
            new RlColor((byte)0, (byte)0, (byte)0, (byte)(alpha / 2)), Platform.TextAlignment.Center, width);
    }
}
