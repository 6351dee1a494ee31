namespace Talvorin.Platform;

/// <summary>
/// A reference the scene data must set for the behaviour to do its work (another behaviour, an object, a
/// tuning record). When a scene finishes building, <see cref="WiringCheck"/> finds every marked field still
/// empty and names the object it is on. A reference that may stay empty is marked <see cref="Optional"/> with
/// <see cref="Why"/>, or left unmarked; it is then tested before use.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class WiredAttribute : Attribute
{
    /// <summary>The scene may leave it empty; the behaviour tests it before use.</summary>
    public bool Optional { get; init; }

    /// <summary>Why an optional reference may be empty.</summary>
    public string? Why { get; init; }
}
