namespace Vorn.Host.UI;

/// <summary>A label's line breaks and line widths for one size and box width; rebuilt only when those or the text change.</summary>
internal sealed class TextLayout
{
    public int Version = -1;
    public float PixelSize;
    public float BoxWidth;
    public float BoxHeight;
    public bool BestFit;

    /// <summary>The size the text is drawn at (smaller than asked when best fit shrank it).</summary>
    public float DrawSize;
    public bool Bold;
    public bool Wrap;
    public int LineCount;
    public int[] Starts = new int[4];
    public int[] Lengths = new int[4];
    public float[] Widths = new float[4];

    public void Add(int start, int length, float width)
    {
        if (LineCount == Starts.Length)
        {
            Array.Resize(ref Starts, LineCount * 2);
            Array.Resize(ref Lengths, LineCount * 2);
            Array.Resize(ref Widths, LineCount * 2);
        }

        Starts[LineCount] = start;
        Lengths[LineCount] = length;
        Widths[LineCount] = width;
        LineCount++;
    }
}
