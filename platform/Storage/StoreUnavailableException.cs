namespace Talvorin.Platform.Storage;

/// <summary>The data folder or the progress file cannot be used at all; the message names the path and why.</summary>
public sealed class StoreUnavailableException : IOException
{
    public StoreUnavailableException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
