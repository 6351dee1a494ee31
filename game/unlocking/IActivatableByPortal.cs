using Talvorin.Carrying;

namespace Talvorin.Unlocking;

/// <summary>Anything a circle portal opens when its ring is full: staged areas, markets, stalls, gates.</summary>
public interface IActivatableByPortal
{
    /// <summary>Whether the portal may run its payment pass now.</summary>
    bool CheckActivation();

    /// <summary>The portal has completed.</summary>
    void Activate();

    /// <summary>The tower that has just entered the portal; called before <see cref="CheckActivation"/>.</summary>
    void SetSnakeSlotsPool(SnakeSlotsPool slotsPool);
}
