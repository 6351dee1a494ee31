using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Platform;

namespace Talvorin.World;

/// <summary>The welcome-back window: every herd and crowd after the time away, and an OK button.</summary>
internal static class OfflineWindowBuilder
{
    private static readonly string[] Rows = ["Chickens", "Ducks", "Sheep", "Pigs", "Cows", "Cavemen", "Romans", "Archers", "Clerks", "Spacemen"];

    public static OfflineRewardPanel Build(Scene scene)
    {
        var root = scene.CreateObject("OfflineReward");
        var window = root.CreateChild("OfflineRewardWindow");
        window.AddComponent<Image>(i =>
        {
            i.Size = new Vector2(560, 560);
            i.Color = new Rgba(38, 50, 56, 235);
            i.RoundedCorners = true;
            i.CornerRadius = 24;
        });
        window.CreateChild("Title").AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0.5f, 0f);
            l.Pivot = new Vector2(0.5f, 0f);
            l.Offset = new Vector2(0, 18);
            l.Size = new Vector2(520, 50);
            l.FontSize = 38;
            l.Color = new Rgba(255, 213, 79);
            l.Text = "While you were away";
        });
        var labels = new Label[Rows.Length];
        for (var i = 0; i < Rows.Length; i++)
        {
            var column = i / 5;
            var line = i % 5;
            var row = window.CreateChild(Rows[i]);
            var offset = new Vector2(-135 + column * 270, -110 + line * 62);
            row.AddComponent<Label>(l =>
            {
                l.Offset = offset + new Vector2(-35, 0);
                l.Size = new Vector2(160, 44);
                l.FontSize = 26;
                l.Alignment = TextAlignment.Left;
                l.Text = Rows[i];
            });
            labels[i] = window.CreateChild(Rows[i] + "Count").AddComponent<Label>(l =>
            {
                l.Offset = offset + new Vector2(85, 0);
                l.Size = new Vector2(70, 44);
                l.FontSize = 30;
                l.Color = new Rgba(129, 199, 132);
                l.Alignment = TextAlignment.Right;
            });
        }
        var ok = window.CreateChild("OkButton");
        var button = ok.AddComponent<Button>(b =>
        {
            b.Anchor = new Vector2(0.5f, 1f);
            b.Pivot = new Vector2(0.5f, 1f);
            b.Offset = new Vector2(0, -22);
            b.Size = new Vector2(200, 64);
            b.Text = "OK";
            b.Color = new Rgba(67, 160, 71);
        });
        var okBehaviour = ok.AddComponent<OkButtonOfflineReward>(o => o._window = window);
        button.Clicked += okBehaviour.WindowDeactivate;
        window.SetActive(false);
        return root.AddComponent<OfflineRewardPanel>(p =>
        {
            p._chickenText = labels[0];
            p._duckText = labels[1];
            p._sheepText = labels[2];
            p._pigText = labels[3];
            p._cowText = labels[4];
            p._cavemanText = labels[5];
            p._romanText = labels[6];
            p._archerText = labels[7];
            p._clerkText = labels[8];
            p._spacemanText = labels[9];
            p._offlineRewardParent = window;
        });
    }
}
