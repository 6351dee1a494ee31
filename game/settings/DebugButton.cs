using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// A developer button that grants ten of one balance through the wallet, so a tester can buy what is being
/// tried out. It first shows its HUD objects, in case they were hidden.
/// </summary>
public sealed class DebugButton : Behaviour
{
    /// <summary>How much one tap grants.</summary>
    public const int Grant = 10;

    /// <summary>The balances a developer button can grant.</summary>
    public enum ResourceType
    {
        Coin = 0,
        Chicken = 1,
        Duck = 2,
        Sheep = 3,
        Pig = 4,
        Cow = 5,
    }

    internal ResourceType _value;
    [Wired]
    internal Wallet? _wallet;
    [Wired(Optional = true, Why = "a button may grant without showing anything first")]
    internal GameObject[] _allUI = [];

    public ResourceType Value => _value;

    public void AddValue()
    {
        foreach (var ui in _allUI) ui?.SetActive(true);
        if (_wallet == null) return;
        switch (_value)
        {
            case ResourceType.Coin: _wallet.ChangeCoinCount(Grant); break;
            case ResourceType.Chicken: _wallet.ChangeChickenCount(Grant); break;
            case ResourceType.Duck: _wallet.ChangeDuckCount(Grant); break;
            case ResourceType.Sheep: _wallet.ChangeSheepCount(Grant); break;
            case ResourceType.Pig: _wallet.ChangePigCount(Grant); break;
            case ResourceType.Cow: _wallet.ChangeCowCount(Grant); break;
        }
    }
}
