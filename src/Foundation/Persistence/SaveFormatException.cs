namespace Foundation.Persistence;

/// <summary>A save stream that cannot be read or a value that cannot be written in the save format.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message)
        : base(message)
    {
    }

    public SaveFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
