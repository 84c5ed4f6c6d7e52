using Vorn.Engine.Resources;

namespace Vorn.Engine.UI;

/// <summary>
/// A picture an <see cref="Image"/> shows: one of the procedural icons, drawn in the image's colour,
/// or a bitmap, tinted by it (the image keeps an aspect-correct box inside its own). Instances per
/// icon are shared.
/// </summary>
public sealed class Sprite
{
    private static readonly Sprite[] ByIcon = CreateAll();

    private Sprite(UiIcon icon, string name)
    {
        Icon = icon;
        Name = name;
    }

    private Sprite(Bitmap picture, string name)
    {
        Icon = UiIcon.None;
        Picture = picture;
        Name = name;
    }

    public UiIcon Icon { get; }

    /// <summary>The bitmap shown instead of an icon, if any.</summary>
    public Bitmap? Picture { get; }

    public string Name { get; }

    public static Sprite Lock => Of(UiIcon.Lock);

    public static Sprite Star => Of(UiIcon.Star);

    public static Sprite Coin => Of(UiIcon.Coin);

    public static Sprite Heart => Of(UiIcon.Heart);

    public static Sprite Skull => Of(UiIcon.Skull);

    public static Sprite Clock => Of(UiIcon.Clock);

    public static Sprite Trophy => Of(UiIcon.Trophy);

    public static Sprite Crosshair => Of(UiIcon.Crosshair);

    /// <summary>The shared sprite of an icon.</summary>
    public static Sprite Of(UiIcon icon) => ByIcon[(int)icon];

    /// <summary>A sprite that shows a bitmap.</summary>
    public static Sprite FromBitmap(Bitmap picture, string name)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new Sprite(picture, name);
    }

    public override string ToString() => Name;

    private static Sprite[] CreateAll()
    {
        var values = Enum.GetValues<UiIcon>();
        var all = new Sprite[values.Length];
        foreach (var v in values)
        {
            all[(int)v] = new Sprite(v, v.ToString());
        }

        return all;
    }
}
