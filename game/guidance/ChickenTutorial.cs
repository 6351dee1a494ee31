using Talvorin.Persistence;

namespace Talvorin.Guidance;

/// <summary>
/// The older tutorial counter's chicken step: while "tutor_step" is 4, more than two chickens in stock move
/// it to 5 and the tutor arrow looks again. The step is written in the same store batch as the chicken
/// balance it counts, so the two never disagree.
/// </summary>
public static class ChickenTutorial
{
    /// <summary>The tutorial step that waits for more than <see cref="Chickens"/> chickens in stock.</summary>
    public const int Step = 4;
    public const int Chickens = 2;

    /// <summary>Counts the chickens <paramref name="wallet"/> stores from now on; <paramref name="arrow"/> may be absent.</summary>
    public static void Follow(Wallet wallet, TutorArrow? arrow) =>
        wallet.BalanceStored += (kind, balance) =>
        {
            if (kind == WalletCurrencyType.Chicken) Count(balance, arrow);
        };

    private static void Count(int chickens, TutorArrow? arrow)
    {
        if (StoredRanges.TutorPhase() != Step || chickens <= Chickens) return;
        Saves.Get.AddInt(Keys.TutorStep, Step + 1);
        arrow?.UpdateTutorStep();
    }
}
