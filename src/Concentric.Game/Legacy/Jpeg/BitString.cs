namespace Concentric.Game.Legacy;

/// <summary>A pattern of bits to send: <see cref="len"/> bits of <see cref="val"/>, right-aligned, the highest first.</summary>
public struct BitString
{
    /// <summary>Number of bits.</summary>
    public int len;

    /// <summary>The bits; bit len − 1 is sent first.</summary>
    public int val;

    public BitString(int len, int val)
    {
        this.len = len;
        this.val = val;
    }

    public override readonly string ToString() => len == 0 ? "" : Convert.ToString(val, 2).PadLeft(len, '0');
}
