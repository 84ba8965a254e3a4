/*
 * Compares byte arrays by content, with null equal only to null; hashing by length gives equal
 * arrays equal hashes.
 */
namespace Morvane.Client.Tests.Net;

internal sealed class ByteArrays : IEqualityComparer<byte[]>
{
    public static readonly ByteArrays Comparer = new();

    public bool Equals(byte[]? x, byte[]? y) => x is null ? y is null : y is not null && x.AsSpan().SequenceEqual(y);

    public int GetHashCode(byte[] obj) => obj.Length;
}
