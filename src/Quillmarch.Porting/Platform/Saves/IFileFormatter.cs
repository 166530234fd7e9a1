namespace Vantorel.Saves;

/// <summary>Turns a stored value into a document and back.</summary>
public interface IFileFormatter<T>
{
    byte[] Serialize(T value);

    void SerializeTo(T value, Stream stream);

    T? Deserialize(byte[] bytes);

    T? DeserializeFrom(Stream stream);
}
