using ProtoBuf;

namespace Morvane.Net;

/// <summary>
/// The one place where scene messages become bytes and bytes become scene messages. No failure escapes it:
/// each becomes a log line and an empty result.
/// </summary>
public sealed class ProtobufSerilizer
{
    /// <summary>The message's encoding, zero bytes for a message with nothing written; nothing on a failure.</summary>
    public static byte[]? Serialize<T>(T message)
        where T : IExtensible
    {
        try
        {
            using var stream = new MemoryStream();
            Serializer.Serialize(stream, message);
            return stream.ToArray();
        }
        catch (Exception ex)
        {
            NetLog.Debug("序列化失败: " + ex);
            return default;
        }
    }

    /// <summary>A new <typeparamref name="T"/> decoded from the whole of <paramref name="msg"/>; nothing on a failure.</summary>
    public static T? DeSerialize<T>(byte[]? msg)
        where T : class, IExtensible
    {
        try
        {
            ArgumentNullException.ThrowIfNull(msg);
            return Serializer.Deserialize<T>((ReadOnlySpan<byte>)msg);
        }
        catch (Exception ex)
        {
            NetLog.Debug("反序列化失败: " + ex);
            return null;
        }
    }
}
