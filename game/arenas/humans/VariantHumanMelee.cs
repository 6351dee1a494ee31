using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>Marks the body models of melee humans.</summary>
public sealed class VariantHumanMelee : Behaviour
{
}
