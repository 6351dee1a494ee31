namespace Talvorin.Lumber;

/// <summary>
/// Something the farmer unloads timber into, one log at a time: a stall's build pad, a house, a bonfire.
/// <para>
/// The farmer's timber unloader offers the top log of his stack while it still sits on his
/// back, inside one store batch. A consumer that takes the log animates it away (the common flight is
/// <see cref="Timber.FlyTo"/>, which detaches it from the stack; a consumer with its own animation must
/// detach it too) and destroys it; whatever the consumer writes to the store in <see cref="AddTimber"/> lands
/// in the same transaction as the stack's record losing the log. A consumer that is full leaves the log
/// untouched and raises <see cref="Fulled"/>: the log stays on the farmer's back, still counted.
/// </para>
/// </summary>
public interface ITimberAddable
{
    /// <summary>The consumer takes no more timber: the unloader stops feeding it. No arguments.</summary>
    event Action? Fulled;

    /// <summary>Takes one log (animates and destroys it), or, when full, leaves it where it is and raises <see cref="Fulled"/>.</summary>
    void AddTimber(Timber timber);
}
