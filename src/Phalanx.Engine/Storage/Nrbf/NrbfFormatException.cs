namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// The one exception a malformed, truncated, oversized or unexpected save payload produces,
/// whether the fault is in the byte stream itself or in the record graph it describes.
/// </summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string message)
        : base(message)
    {
    }

    public NrbfFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
