namespace Talvorin.Carrying;

/// <summary>Marks the plinth a column stands on: it stays where it is when the column falls.</summary>
public sealed class Platform : Talvorin.Platform.Behaviour
{
}
