using System.Globalization;
using System.Text;

namespace Vorn.Engine.UI;

/// <summary>
/// A text label. The UTF-8 form the painter draws is kept and only rebuilt when the text changes;
/// <see cref="SetNumber"/> writes a number with a prefix and suffix straight into that buffer, so
/// counters and timers change without building a string.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private bool stringStale;
    private byte[] utf8 = [0];
    private int utf8Length;

    public float FontSize = 24f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>Break lines at spaces to stay inside the box' width.</summary>
    public bool Wrap = true;

    public bool Bold;

    /// <summary>Shrink the text (down to 60 % of <see cref="FontSize"/>) when it would overflow its box.</summary>
    public bool BestFit;

    /// <summary>A soft dark copy drawn behind, for text over the 3D view.</summary>
    public bool Shadow;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The shown text; null counts as empty.</summary>
    public string Value
    {
        get
        {
            if (stringStale)
            {
                value = Encoding.UTF8.GetString(utf8, 0, utf8Length);
                stringStale = false;
            }

            return value;
        }

        set
        {
            value ??= "";
            if (!stringStale && string.Equals(this.value, value, StringComparison.Ordinal))
            {
                return;
            }

            this.value = value;
            stringStale = false;
            int n = Encoding.UTF8.GetByteCount(value);
            EnsureCapacity(n + 1);
            Encoding.UTF8.GetBytes(value, 0, value.Length, utf8, 0);
            utf8[n] = 0;
            utf8Length = n;
            Version++;
        }
    }

    /// <summary>Bumped every time the text changes (the painter rebuilds its line breaks then).</summary>
    public int Version { get; private set; }

    /// <summary>The text as null-terminated UTF-8; valid up to <see cref="Utf8Length"/> plus the terminator.</summary>
    public byte[] Utf8 => utf8;

    public int Utf8Length => utf8Length;

    /// <summary>Host-side cache of line breaks and measured widths.</summary>
    internal object? RenderCache { get; set; }

    protected internal override void Awake()
    {
        // A copied label starts with its own buffer and line breaks.
        utf8 = (byte[])utf8.Clone();
        RenderCache = null;
    }

    /// <summary>Shows prefix + number + suffix; does nothing when the result is unchanged; allocates nothing once the buffer is big enough.</summary>
    public void SetNumber(string prefix, long number, string suffix = "")
    {
        Span<byte> scratch = stackalloc byte[256];
        int n = Encoding.UTF8.GetBytes(prefix, scratch);
        number.TryFormat(scratch[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        n += Encoding.UTF8.GetBytes(suffix, scratch[n..]);
        SetBytes(scratch[..n]);
    }

    /// <summary>Shows minutes and seconds as "m:ss" (negative counts as zero) after a prefix.</summary>
    public void SetClock(string prefix, float seconds)
    {
        int total = (int)MathF.Max(0f, MathF.Floor(seconds));
        Span<byte> scratch = stackalloc byte[128];
        int n = Encoding.UTF8.GetBytes(prefix, scratch);
        (total / 60).TryFormat(scratch[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        scratch[n++] = (byte)':';
        (total % 60).TryFormat(scratch[n..], out w, "00", CultureInfo.InvariantCulture);
        n += w;
        SetBytes(scratch[..n]);
    }

    private void SetBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.SequenceEqual(utf8.AsSpan(0, utf8Length)))
        {
            return;
        }

        EnsureCapacity(bytes.Length + 1);
        bytes.CopyTo(utf8);
        utf8[bytes.Length] = 0;
        utf8Length = bytes.Length;
        stringStale = true;
        Version++;
    }

    private void EnsureCapacity(int n)
    {
        if (utf8.Length < n)
        {
            Array.Resize(ref utf8, Math.Max(n, utf8.Length * 2));
        }
    }
}
