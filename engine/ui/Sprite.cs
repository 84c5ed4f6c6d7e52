namespace Vorn.Engine.UI;

/// <summary>
/// A picture an <see cref="Image"/> shows: one of the procedural icons, drawn in the image's colour
/// (the image keeps its own aspect-correct square inside its box). Instances per icon are shared.
/// </summary>
public sealed class Sprite
{
    private static readonly Sprite[] ByIcon = CreateAll();

    private Sprite(UiIcon icon, string name)
    {
        Icon = icon;
        Name = name;
    }

    public UiIcon Icon { get; }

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
