namespace Talvorin.Markets;

/// <summary>Something the market upgraders move on one stage at a time: a stall, the piers.</summary>
public interface IUpgradable
{
    /// <summary>Moves the thing one upgrade stage on.</summary>
    void Upgrade();
}
