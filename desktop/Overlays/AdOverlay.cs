using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Text;
using Talvorin.Monetisation;
using Talvorin.Platform;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Overlays;

/// <summary>
/// What our own advertisements look like on the desktop, drawn from the game's advertisement state: while one
/// plays, a labelled placeholder picture with its progress between the screen's title and its close button;
/// while the banner is on, a strip along the bottom of the window.
/// </summary>
internal static class AdOverlay
{
    private const float PictureWidth = 520f;
    private const float PictureHeight = 150f;
    private const float PictureCentreY = 62f;
    private const float BannerHeight = 50f;

    public static void Draw(Scene scene, FontAtlas font, int width, int height, double now)
    {
        if (ShowerOf(scene) is not { Service: { } service } shower) return;
        var s = WidgetLayout.ScreenScale(width, height);
        if (s <= 0f) return;
        if (service.Showing is { } kind) DrawPicture(font, service, kind, width, height, s, now);
        if (shower.IsBannerOn) DrawBanner(font, service, width, height, s);
    }

    /// <summary>How many pixels the banner takes off the foot of the window now: none while it is off or at the top.</summary>
    public static float BannerPixels(Scene scene, int width, int height)
    {
        if (ShowerOf(scene) is not { Service: { } service, IsBannerOn: true }) return 0f;
        if (service.BannerPosition != BannerPosition.Bottom) return 0f;
        return BannerHeight * WidgetLayout.ScreenScale(width, height);
    }

    /// <summary>The scene's advertisement shower, looked up by name once and kept with the scene: a search of every object, twice a frame, cost more than walking the scene to draw it.</summary>
    private sealed class Found(ADSShower? shower)
    {
        public ADSShower? Shower { get; } = shower;
    }

    /// <summary>The scene's shower, which is built with the scene (a scene without one at its first frame has none).</summary>
    private static ADSShower? ShowerOf(Scene scene)
    {
        var found = scene.FindService<Found>() ?? Remember(scene);
        return found.Shower is { IsDestroyed: true } ? null : found.Shower;
    }

    // Apart, so that a steady frame makes no closure: one capturing the scene is made as its method starts.
    private static Found Remember(Scene scene) => scene.Service(() => new Found(scene.Find("ADSShower")?.GetComponent<ADSShower>()));

    private static void DrawPicture(FontAtlas font, AdService service, AdKind kind, int width, int height, float s, double now)
    {
        var size = new Vector2(MathF.Min(PictureWidth * s, width * 0.9f), PictureHeight * s);
        var corner = new Vector2((width - size.X) * 0.5f, height * 0.5f + PictureCentreY * s - size.Y * 0.5f);
        var frame = new Rectangle(corner, size);
        Raylib.DrawRectangleRec(frame, new RlColor(44, 58, 88, 255));
        // Slow diagonal stripes, so the placeholder reads as something playing.
        Raylib.BeginScissorMode((int)corner.X, (int)corner.Y, (int)size.X, (int)size.Y);
        var stripe = 36f * s;
        var shift = (float)(now * 40.0 * s % (stripe * 2));
        for (var x = -size.Y - stripe * 2 + shift; x < size.X + stripe; x += stripe * 2)
        {
            var a = new Vector2(corner.X + x, corner.Y + size.Y);
            Raylib.DrawTriangle(a, new Vector2(a.X + stripe + size.Y, corner.Y), new Vector2(a.X + size.Y, corner.Y), new RlColor(58, 76, 112, 255));
            Raylib.DrawTriangle(a, new Vector2(a.X + stripe, a.Y), new Vector2(a.X + stripe + size.Y, corner.Y), new RlColor(58, 76, 112, 255));
        }
        Raylib.EndScissorMode();
        Raylib.DrawRectangleLinesEx(frame, 3f * s, new RlColor(255, 213, 79, 255));
        var label = kind == AdKind.RewardedVideo ? "Rewarded video" : "Interstitial";
        font.Draw("AD  \u2022  " + label, new Vector2(corner.X, corner.Y + 22f * s), 30f * s, new RlColor(255, 255, 255, 255), TextAlignment.Center, size.X);
        font.Draw("a placeholder of the game's own ad service", new Vector2(corner.X, corner.Y + 64f * s), 20f * s, new RlColor(200, 210, 230, 255), TextAlignment.Center, size.X);
        var played = service.SecondsInAll <= 0f ? 1f : 1f - service.SecondsLeft / service.SecondsInAll;
        var bar = new Rectangle(corner.X + 16f * s, corner.Y + size.Y - 26f * s, (size.X - 32f * s) * Math.Clamp(played, 0f, 1f), 10f * s);
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, size.X - 32f * s, bar.Height), new RlColor(20, 26, 40, 255));
        Raylib.DrawRectangleRec(bar, new RlColor(255, 213, 79, 255));
    }

    private static void DrawBanner(FontAtlas font, AdService service, int width, int height, float s)
    {
        var h = BannerHeight * s;
        var y = service.BannerPosition == BannerPosition.Top ? 0f : height - h;
        Raylib.DrawRectangle(0, (int)y, width, (int)h, new RlColor(250, 251, 253, 240));
        Raylib.DrawRectangleLinesEx(new Rectangle(0, y, width, h), 2f * s, new RlColor(255, 179, 0, 255));
        font.Draw("Advertisement", new Vector2(0, y + h * 0.25f), h * 0.45f, new RlColor(40, 52, 74, 255), TextAlignment.Center, width);
    }
}
