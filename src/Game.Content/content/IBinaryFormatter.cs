namespace IdleGarrow.Content;

/// <summary>A record that writes and reads itself with a binary writer and reader.</summary>
public interface IBinaryFormatter<T>
{
    void ToBytes(BinaryWriter writer);

    T FromBytes(BinaryReader reader);
}
