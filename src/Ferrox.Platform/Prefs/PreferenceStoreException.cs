namespace Ferrox.Platform;

/// <summary>Thrown by a preference store write that could not be stored (disk full, read-only file, store locked).</summary>
public sealed class PreferenceStoreException : Exception
{
    public PreferenceStoreException(string message)
        : base(message)
    {
    }

    public PreferenceStoreException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
