using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>
/// What a customer has come for: a count per kind, each shown on its own panel over the customer's head
/// (one panel per kind, indexed by the kind's number). When the last wished unit is taken the wish is complete.
/// </summary>
public sealed class CustomerWish : Behaviour
{
    /// <summary>How far apart the shown panels stand, side by side.</summary>
    public const float PanelSpacing = 1.5f;

    [Wired]
    internal List<WishPanel> _wishPanels = new();
    internal bool _haveItems;

    /// <summary>The wish has been met: every wished unit is taken.</summary>
    public event Action? WishComplited;

    /// <summary>The panels, one per kind, indexed by the kind's number.</summary>
    public IReadOnlyList<WishPanel> WishPanels => _wishPanels;

    /// <summary>The customer still wants something.</summary>
    public bool HaveItems => _haveItems;

    // The panels face the camera whichever way the customer turns.
    protected override void OnLateFrame() => Transform.Rotation = Quaternion.Identity;

    /// <summary>The units still wished of <paramref name="kind"/>.</summary>
    public int CountOf(WalletCurrencyType kind) => Panel(kind)?.CurrentCount ?? 0;

    /// <summary>Wishes one unit more of <paramref name="kind"/>.</summary>
    public void SetTypeAndCount(WalletCurrencyType kind)
    {
        if (Panel(kind) is not { } panel) return;
        _haveItems = true;
        panel.GameObject.SetActive(true);
        panel.AddCount();
        Arrange();
    }

    /// <summary>One unit of <paramref name="kind"/> has been taken; the last one completes the wish.</summary>
    public void DecreaseCount(WalletCurrencyType kind)
    {
        Panel(kind)?.DecreaseCount();
        Arrange();
        foreach (var panel in _wishPanels)
        {
            if (panel.GameObject.ActiveSelf) return;
        }
        _haveItems = false;
        WishComplited?.Invoke();
    }

    private WishPanel? Panel(WalletCurrencyType kind) => (int)kind >= 0 && (int)kind < _wishPanels.Count ? _wishPanels[(int)kind] : null;

    /// <summary>The shown panels stand side by side, centred over the head.</summary>
    private void Arrange()
    {
        var shown = 0;
        foreach (var panel in _wishPanels)
        {
            if (panel.GameObject.ActiveSelf) shown++;
        }
        var n = 0;
        foreach (var panel in _wishPanels)
        {
            if (!panel.GameObject.ActiveSelf) continue;
            panel.Transform.LocalPosition = new Vector3((n - (shown - 1) * 0.5f) * PanelSpacing, 0f, 0f);
            n++;
        }
    }
}
