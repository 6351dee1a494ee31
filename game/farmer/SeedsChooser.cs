using System.Globalization;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Farmer;

/// <summary>
/// The seed panel shown when the farmer walks onto an empty bed: one button per seed, open from the level the
/// seed seller names, tapped, clicked, pressed with its number key (1, 2, 3) or reached with the pad like any
/// other button; Esc or the close button puts the panel away.
/// </summary>
public sealed class SeedsChooser : Behaviour
{
    public static readonly GameKey[] SeedKeys = [GameKey.Digit1, GameKey.Digit2, GameKey.Digit3];

    [Wired]
    internal SeedSeller? _seedSeller;
    [Wired]
    internal List<Button> _seedsButtons = new();
    [Wired]
    internal SnakeProgressBar? _snakeProgressBar;
    [Wired]
    internal WateringPlayer? _wateringPlayer;
    [Wired(Optional = true, Why = "a panel without a close button is put away by Esc or by walking off the bed")]
    internal Button? _closeButton;

    /// <summary>The seeds' names on their buttons, in seed order.</summary>
    internal List<string> _seedNames = new();

    protected override void OnEnabled()
    {
        for (var i = 0; i < _seedsButtons.Count; i++) _seedsButtons[i].Clicked += Choice(i);
        if (_closeButton != null) _closeButton.Clicked += Close;
        Scene?.ClaimEscape(GameObject);
        ShowOpenSeeds();
    }

    protected override void OnDisabled()
    {
        for (var i = 0; i < _seedsButtons.Count; i++) _seedsButtons[i].Clicked -= Choice(i);
        if (_closeButton != null) _closeButton.Clicked -= Close;
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < SeedKeys.Length && i < _seedsButtons.Count; i++)
        {
            if (!Input.WasPressed(SeedKeys[i])) continue;
            _seedsButtons[i].Click();
            return;
        }
        if (Input.WasPressed(GameKey.Escape)) Close();
    }

    /// <summary>A seed's button is open when the displayed level (the bought level + 1) has reached the seed's level.</summary>
    public void ShowOpenSeeds()
    {
        if (_seedSeller == null) return;
        var level = (_snakeProgressBar?.SnakeLevel ?? 0) + 1;
        var opens = _seedSeller.SeedsOpenLevels;
        for (var i = 0; i < opens.Count && i < _seedsButtons.Count; i++)
        {
            var open = level >= opens[i];
            var button = _seedsButtons[i];
            button.Interactable = open;
            var name = i < _seedNames.Count ? _seedNames[i] : "";
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            button.Text = open
                ? number + "  " + name
                : number + "  " + name + "  (lvl " + opens[i].ToString(CultureInfo.InvariantCulture) + ")";
        }
    }

    public void Close() => GameObject.SetActive(false);

    // Each button sows its own seed (the buttons are in seed order).
    private Action Choice(int button) => (SeedType)button switch
    {
        SeedType.Pineaple => SowPineapple,
        SeedType.Carrot => SowCarrot,
        _ => SowStrawberry,
    };

    private void SowPineapple() => _wateringPlayer?.StartActivity((int)SeedType.Pineaple);

    private void SowCarrot() => _wateringPlayer?.StartActivity((int)SeedType.Carrot);

    private void SowStrawberry() => _wateringPlayer?.StartActivity((int)SeedType.Strawberry);
}
