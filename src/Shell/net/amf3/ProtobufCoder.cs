using ProtoBuf.Meta;

namespace Network;

/// <summary>Protocol-buffers bodies through the serialiser's default runtime type model.</summary>
public static class ProtobufCoder
{
    public static byte[]? Encode(object? data)
    {
        if (data is null) return null;
        using var stream = new MemoryStream();
        RuntimeTypeModel.Default.Serialize(stream, data);
        return stream.ToArray();
    }

    /// <summary>A message of <paramref name="type"/>, which the model must know (a contract type).</summary>
    public static object Decode(byte[] bytes, Type type)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return RuntimeTypeModel.Default.Deserialize(stream, null, type)
            ?? throw new InvalidDataException($"Protocol-buffers body did not yield a {type}.");
    }

    /// <summary>A message of type <typeparamref name="T"/>; a result of another type fails with an invalid cast.</summary>
    public static T Decode<T>(byte[] bytes) => (T)Decode(bytes, typeof(T));
}
