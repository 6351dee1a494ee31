using System.Globalization;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>The "+n" that rises over a counter when a sale is paid, then shrinks and fades away.</summary>
internal static class CoinLabel
{
    /// <summary>How far the label rises above where it stands.</summary>
    public const float Rise = 3f;

    /// <summary>
    /// Shows "+<paramref name="cost"/>" on <paramref name="label"/>. With <paramref name="restart"/> an earlier
    /// flight of the same label stops first (its fade is tied to the label's object, so it stops too).
    /// </summary>
    public static void Show(WorldText label, int cost, bool restart = false)
    {
        label.Text = "+" + cost.ToString(CultureInfo.InvariantCulture);
        label.Color = label.Color.WithAlpha(1f);
        var t = label.Transform;
        if (restart) t.KillTweens();
        t.ScaleTo(1f, 0.1f);
        t.MoveLocalYTo(Rise, 1f);
        t.ScaleTo(0f, 0.5f).SetDelay(0.7f).OnComplete(() => t.MoveLocalYTo(0f, 0.1f));
        label.Scene?.Tweens.Fade(label, 0f, 0.5f).SetDelay(0.4f);
    }
}
