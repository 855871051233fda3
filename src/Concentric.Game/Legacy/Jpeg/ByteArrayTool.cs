namespace Concentric.Game.Legacy;

/// <summary>The encoder's growing output: every byte written is appended.</summary>
public sealed class ByteArrayTool
{
    public readonly MemoryStream stream = new();
    public readonly BinaryWriter writer;

    public ByteArrayTool() => writer = new BinaryWriter(stream);

    public void writeByte(byte value) => writer.Write(value);

    /// <summary>A copy of everything written so far; later writes append after it.</summary>
    public byte[] GetAllBytes()
    {
        writer.Flush();
        return stream.ToArray();
    }
}
