using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>One kind a customer wishes, shown over its head: the kind's icon and how many units it still wants.</summary>
public sealed class WishPanel : Behaviour
{
    internal WalletCurrencyType _currentWishType;
    [Wired]
    internal WorldText? _countText;
    internal int _currentCount;

    public WalletCurrencyType CurrentWishType => _currentWishType;

    public int CurrentCount => _currentCount;

    /// <summary>One unit more is wished.</summary>
    public void AddCount()
    {
        _currentCount++;
        ShowCount();
        Transform.KillTweens(complete: true); // a punch still playing settles first, so the panel keeps its size
        Transform.PunchScale(Transform.LocalScale * 0.3f, 0.25f, 6, 1f);
    }

    /// <summary>One unit fewer is wished; at none the panel goes away.</summary>
    public void DecreaseCount()
    {
        _currentCount--;
        ShowCount();
        if (_currentCount <= 0) GameObject.SetActive(false);
    }

    private void ShowCount()
    {
        if (_countText != null) _countText.Text = _currentCount.ToString(CultureInfo.InvariantCulture);
    }
}
