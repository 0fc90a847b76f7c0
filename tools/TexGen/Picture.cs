namespace Fledgling.Tools.TexGen;

/// <summary>A square RGBA picture, rows from the top, filled one pixel at a time from colours in 0..1.</summary>
public sealed class Picture(int size)
{
    public int Size => size;
    public byte[] Pixels { get; } = new byte[size * size * 4];

    public void Set(int x, int y, float r, float g, float b, float a = 1f)
    {
        int i = (y * size + x) * 4;
        Pixels[i] = Byte(r);
        Pixels[i + 1] = Byte(g);
        Pixels[i + 2] = Byte(b);
        Pixels[i + 3] = Byte(a);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
