using System.Globalization;
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>
/// What the HUD shows of the wallet: the coin label, and a short shake of a balance's panel when it changes
/// (one shake per 0.25 s, shared by all panels, so a purchase charging several balances in one step shakes
/// only the first). Coins paid ahead for goods still flying to a market join the label as each lands.
/// </summary>
public sealed class WalletHud : Behaviour
{
    public const float ShakeCooldown = 0.25f;
    public const float ShakeSeconds = 0.25f;
    public const float ShakeStrength = 0.5f;
    public const int ShakeVibrato = 15;
    public const float ShakeRandomness = 90f;

    [Wired]
    internal Label? _coinText;
    [Wired]
    internal CoinCounter? _coinCounter;
    [Wired]
    internal GameObject? _coinPanel;
    [Wired]
    internal GameObject? _chickenPanel;
    [Wired]
    internal GameObject? _duckPanel;
    [Wired]
    internal GameObject? _sheepPanel;
    [Wired]
    internal GameObject? _pigPanel;
    [Wired]
    internal GameObject? _cowPanel;
    [Wired]
    internal GameObject? _flower1Panel;
    [Wired]
    internal GameObject? _flower2Panel;

    private float _shakeCoolDownTime;

    // Coins already stored for things still on their way to a market: the counter shows them as they land.
    private int _unshown;

    /// <summary>Coins stored but not yet shown on the counter.</summary>
    public int Unshown => _unshown;

    /// <summary>The panels of the stock balances (everything but coins), in the order they stand.</summary>
    public IReadOnlyList<GameObject?> StockPanels =>
        [_chickenPanel, _duckPanel, _sheepPanel, _pigPanel, _cowPanel, _flower1Panel, _flower2Panel];

    /// <summary>Shows what <paramref name="wallet"/> changes from now on; call before the wallet is created, so its first label is shown.</summary>
    public void Follow(Wallet wallet)
    {
        wallet.TextUpdated += UpdateText;
        wallet.BalanceChanged += (kind, _) => Shake(PanelOf(kind));
        wallet.PaidAhead += HoldBack;
        wallet.PaidShareLanded += Land;
    }

    /// <summary>Shows the stored coin balance on the coin label; with a counter, the number rolls to it.</summary>
    public void UpdateText()
    {
        var balance = StoredRanges.Balance(Keys.WalletCoin);

        // Coins paid for a sale still flying in join the number as they land.
        balance = (int)Math.Max(0, (long)balance - _unshown);
        if (_coinCounter != null) _coinCounter.RollTo(balance);
        else if (_coinText != null) _coinText.Text = balance.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFixedStep() => _shakeCoolDownTime += Time.FixedDeltaTime;

    private GameObject? PanelOf(WalletCurrencyType kind) => kind switch
    {
        WalletCurrencyType.Coin => _coinPanel,
        WalletCurrencyType.Chicken => _chickenPanel,
        WalletCurrencyType.Duck => _duckPanel,
        WalletCurrencyType.Sheep => _sheepPanel,
        WalletCurrencyType.Pig => _pigPanel,
        WalletCurrencyType.Cow => _cowPanel,
        WalletCurrencyType.Flower1 => _flower1Panel,
        WalletCurrencyType.Flower2 => _flower2Panel,
        _ => null,
    };

    private void HoldBack(int coins) => _unshown = (int)Math.Min(int.MaxValue, (long)_unshown + coins);

    private void Land(int coins)
    {
        if (_unshown == 0) return;
        _unshown -= Math.Min(_unshown, coins);
        UpdateText();
        Shake(_coinPanel);
    }

    private void Shake(GameObject? panel)
    {
        if (panel == null || _shakeCoolDownTime <= ShakeCooldown) return;
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.ShakeScale(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true);
        _shakeCoolDownTime = 0f;
    }
}
