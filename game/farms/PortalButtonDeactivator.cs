using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>Hides an arena's travel gate until the arena is bought.</summary>
public sealed class PortalButtonDeactivator : Behaviour
{
    internal int _id;

    protected override void OnEnabled()
    {
        if (StoredRanges.State(Keys.With(Keys.ArenaSold, _id)) != 2) GameObject.SetActive(false);
    }
}
