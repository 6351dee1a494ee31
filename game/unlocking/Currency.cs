using System.Globalization;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Unlocking;

/// <summary>
/// One cost line of a circle portal: the kind it asks for, what is still owed, and the label with its
/// icon that shows the number. The shown number lags the debt while paid items are still flying in.
/// </summary>
public sealed class Currency
{
    public static readonly Rgba Short = new(255, 0, 0);
    public static readonly Rgba Met = Rgba.White;

    internal WalletCurrencyType _currencyType;
    [Wired]
    internal Sprite? _iconSprite;
    internal int _cost;
    [Wired]
    internal WorldText? _canvasText;
    [Wired]
    internal GameObject? _canvasImage;
    internal int _showingCost;

    /// <summary>Raised when the shown number reaches zero.</summary>
    public event Action? Finished;

    public WalletCurrencyType CurrencyType => _currencyType;

    public Sprite? Icon => _iconSprite;

    public int Cost => _cost;

    /// <summary>The number the label shows now.</summary>
    public int ShowingCost => _showingCost;

    public void ShowValues()
    {
        if (_canvasText != null) _canvasText.Text = _cost.ToString(CultureInfo.InvariantCulture);
        _showingCost = _cost;
    }

    public void DecreaseCost(Item item) => _cost -= 1;

    /// <summary>A paid item has landed in the pad: the shown number ticks down.</summary>
    public void ShowFakeCost(Item item)
    {
        _showingCost -= 1;
        if (_showingCost > 0)
        {
            item.Unloaded -= ShowFakeCost;
            if (_canvasText != null)
            {
                _canvasText.Text = _showingCost.ToString(CultureInfo.InvariantCulture);
                _canvasText.Transform.KillTweens(complete: true);
                _canvasText.Transform.PunchScale(_canvasText.Transform.LocalScale * 0.4f, 0.25f, 6, 1f);
            }
            return;
        }
        Clear();
        Finished?.Invoke();
    }

    /// <summary>Colours the label; a short line also shows a cross, so it reads without its red.</summary>
    public void ChangeTextColor(Rgba color)
    {
        if (_canvasText == null) return;
        _canvasText.Color = color;
        _canvasText.Mark = color == Short ? TextMark.Cross : TextMark.None;
    }

    public void SetCost(int value)
    {
        _cost = value;
        _showingCost = value;
    }

    /// <summary>Hides the label and the icon: the line is paid.</summary>
    public void Clear()
    {
        if (_canvasText != null) _canvasText.Visible = false;
        _canvasImage?.SetActive(false);
    }

    public int GetStartCost() => _cost;
}
