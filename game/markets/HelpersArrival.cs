using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>Brings the bought helpers back with every load: at the nest on the farm, as hunters in an arena.</summary>
public sealed class HelpersArrival : Behaviour
{
    [Wired]
    internal HelpersMarket? _market;

    protected override void OnFirstFrame()
    {
        if (_market == null) return;
        if (StoredRanges.CurrentLocation() == 0) _market.ActivateMainLocationSnake();
        else _market.ActivateArenasSnake();
    }
}
