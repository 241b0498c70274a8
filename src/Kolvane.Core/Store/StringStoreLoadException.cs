namespace Kolvane.Core.Store;

/// <summary>Games-tree text or tree data was refused; the message names why.</summary>
public sealed class StringStoreLoadException : Exception
{
    public StringStoreLoadException(string message)
        : base(message)
    {
    }

    public StringStoreLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
