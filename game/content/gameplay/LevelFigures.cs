/*
 * Shows a won level's result on a card and compares it with the level's earlier record. Build
 * creates the widgets once and keeps references to them in the component it adds to the panel;
 * OnEnable later fills those widgets from the controller's Result, News and PreviousBest.
 * BestLine, Clock and Percent turn the raw values into text and touch no widget.
 */
using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Session;
using static Vorn.Game.Content.Widgets.HudKit;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The won level's figures on its end panel: one to three stars, the time, the accuracy, the
/// damage taken and the enemies defeated, and a line saying what the win bettered in the level's
/// records (or the best so far). Filled each time the panel shows.
/// </summary>
public sealed class LevelFigures : Component
{
    public static readonly Color Lit = Color.FromBytes(255, 196, 40);
    public static readonly Color Unlit = Color.FromBytes(70, 78, 96);

    /// <summary>
    /// Slots run left to right and may be null, as may the text fields below; OnEnable and Set skip
    /// what is not there.
    /// </summary>
    public Image?[] Stars = new Image?[3];
    public Text? Time;
    public Text? Accuracy;
    public Text? Damage;
    public Text? Defeated;
    public Text? Best;

    /// <summary>Builds the stars row at <paramref name="starsY"/> and the figures from <paramref name="figuresY"/> on the card.</summary>
    public static LevelFigures Build(SceneObject panel, SceneObject card, float starsY, float starSize, float figuresY, float width)
    {
        var f = panel.AddComponent<LevelFigures>();
        for (int i = 0; i < 3; i++)
        {
            // Centres the row on the middle star: with starSize 40 the three stand at x = -50, 0
            // and 50.
            float x = (i - 1) * (starSize * 1.25f);
            var star = Icon(card, "Star" + (i + 1), Sprite.Star, TopCenter, new Vector2(x, starsY), starSize, Unlit);
            star.SceneObject.Rect().Pivot = TopCenter;
            f.Stars[i] = star;
        }

        float column = width / 4f;
        string[] captions = ["TIME", "ACCURACY", "DAMAGE", "DEFEATED"];
        var values = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Four columns centred on the card: with width 400 a column is 100 and the centres are
            // -150, -50, 50 and 150.
            float x = (i - 1.5f) * column;
            Label(card, "FigureCaption" + i, captions[i], TopCenter, new Vector2(x, figuresY), new Vector2(column - 8f, 22), 15, Muted, bold: true);
            values[i] = Label(card, "FigureValue" + i, "-", TopCenter, new Vector2(x, figuresY + 22), new Vector2(column - 8f, 36), 28, Ink, bold: true);
        }

        // These indexes follow the order of captions; reorder both together, or a figure lands
        // under the wrong heading.
        f.Time = values[0];
        f.Accuracy = values[1];
        f.Damage = values[2];
        f.Defeated = values[3];
        f.Best = Label(card, "FiguresBest", string.Empty, TopCenter, new Vector2(0, figuresY + 64), new Vector2(width, 26), 18, Accent, bold: true);
        return f;
    }

    /// <summary>
    /// Without a controller or a result it returns early and leaves the widgets' present contents
    /// as they are.
    /// </summary>
    protected override void OnEnable()
    {
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        var r = c?.Result;
        if (r == null)
        {
            return;
        }

        int stars = r.Stars;
        for (int i = 0; i < Stars.Length; i++)
        {
            if (Stars[i] != null)
            {
                Stars[i]!.Color = i < stars ? Lit : Unlit;
            }
        }

        Set(Time, Clock(r.Seconds));
        Set(Accuracy, r.Accuracy is float a ? Percent(a) : "-");
        Set(Damage, r.Damage.ToString(CultureInfo.InvariantCulture));
        Set(Defeated, r.Defeated.ToString(CultureInfo.InvariantCulture));
        Set(Best, BestLine(c!.News, c.PreviousBest));
    }

    /// <summary>What the win bettered, or the record to beat.</summary>
    public static string BestLine(RecordNews news, LevelRecord? before)
    {
        // The null test also guards the last return, which reads the old record's values when
        // nothing was bettered.
        if (news.HasFlag(RecordNews.First) || before == null)
        {
            return "First win of this level";
        }

        var parts = new List<string>();
        if (news.HasFlag(RecordNews.Stars))
        {
            parts.Add("more stars");
        }

        if (news.HasFlag(RecordNews.Time))
        {
            parts.Add("time");
        }

        if (news.HasFlag(RecordNews.Accuracy))
        {
            parts.Add("accuracy");
        }

        if (news.HasFlag(RecordNews.Damage))
        {
            parts.Add("damage");
        }

        return parts.Count > 0
            ? "New best: " + string.Join(", ", parts)
            : "Best: " + Clock(before.BestTime) + (before.BestAccuracy is float a ? ", " + Percent(a) : string.Empty) + ", damage " + before.LeastDamage;
    }

    /// <summary>Seconds as m:ss.</summary>
    public static string Clock(float seconds)
    {
        // Rounds to whole seconds before splitting, so 59.6 becomes 60 and shows as 1:00, not
        // 0:60. Negative times count as 0, and minutes run on past 59 because there is no hours
        // part.
        int s = (int)MathF.Round(MathF.Max(0f, seconds));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes a share where 1 is the whole: 0.876 gives "88 %".
    /// </summary>
    private static string Percent(float share) => ((int)MathF.Round(share * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static void Set(Text? t, string value)
    {
        if (t != null)
        {
            t.Value = value;
        }
    }
}
