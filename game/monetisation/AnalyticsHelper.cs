using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>A place for the analytics calls of a scene; it does nothing by itself.</summary>
public sealed class AnalyticsHelper : Behaviour
{
}
