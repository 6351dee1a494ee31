using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.World;

/// <summary>How the game's windows look: a dark rounded backdrop and a golden title along its top.</summary>
public static class WindowLook
{
    public static readonly Rgba Backdrop = new(38, 50, 56, 235);
    public static readonly Rgba TitleColor = new(255, 213, 79);

    /// <summary>The rounded backdrop of a window of <paramref name="size"/> on <paramref name="window"/>.</summary>
    public static Image AddBackdrop(GameObject window, Vector2 size, Rgba? color = null) =>
        window.AddComponent<Image>(i =>
        {
            i.Size = size;
            i.Color = color ?? Backdrop;
            i.RoundedCorners = true;
            i.CornerRadius = 24f;
        });

    /// <summary>The window's title, centred along its top, <paramref name="fontSize"/> high, in a window <paramref name="width"/> wide.</summary>
    public static Label AddTitle(GameObject window, string text, float width, float fontSize) =>
        window.CreateChild("Title").AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0.5f, 0f);
            l.Pivot = new Vector2(0.5f, 0f);
            l.Offset = new Vector2(0f, 18f);
            l.Size = new Vector2(width - 40f, fontSize + 12f);
            l.FontSize = fontSize;
            l.Color = TitleColor;
            l.Text = text;
        });
}
