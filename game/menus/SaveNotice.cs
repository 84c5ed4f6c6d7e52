using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Menus;

/// <summary>
/// A short notice over every screen when a data file could not be written (a full disk, a data
/// folder that cannot be written): "Progress could not be saved" or "Settings could not be saved",
/// for <see cref="ShowSeconds"/> of real time after the last failed write. It lives on its own
/// canvas kept across scene loads, lets every click through, and reads only the data folder's
/// count of failed writes each frame.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string ObjectName = "Save Notice";

    /// <summary>How long the notice stays after the last failed write (real seconds, so also while paused).</summary>
    public float ShowSeconds = 6f;

    private CanvasGroup group = null!;
    private Text title = null!;
    private int seen;
    private float age;
    private string shownFor = string.Empty;

    /// <summary>Whether the notice is up.</summary>
    public bool Showing { get; private set; }

    /// <summary>The notice's title as shown.</summary>
    public string Title => title.Value;

    /// <summary>Creates the notice (once per loop) on an object kept across scene loads.</summary>
    public static SaveNotice Create(GameLoop loop)
    {
        if (loop.GetSingle<SaveNotice>() is { IsDestroyed: false } made)
        {
            return made;
        }

        var root = new SceneObject(loop, ObjectName);
        SceneObject.DontDestroyOnLoad(root);
        root.AddComponent<UIRect>().Stretch();
        root.AddComponent<Canvas>().SortOrder = 1100;
        return root.AddComponent<SaveNotice>();
    }

    protected override void Awake()
    {
        Loop.SetSingle(this);
        seen = Loop.DataFolder.WriteFailures;
        // Low in the middle, above where a banner advert goes: clear of the objective line, the timer and the corners.
        var strip = Ui.Element(SceneObject, "Save Notice Strip", Ui.Bottom, new Vector2(0f, -84f), new Vector2(640f, 76f));
        group = Ui.Group(strip.SceneObject);
        group.SetVisible(false);
        var bg = strip.SceneObject.AddComponent<Image>();
        bg.Color = Color.Hex(0x0E1118, 0.94f);
        bg.CornerRadius = 12f;
        bg.OutlineWidth = 2f;
        bg.OutlineColor = UiStyle.Danger;
        bg.RaycastTarget = false;
        Ui.Icon(strip.SceneObject, "Save Notice Icon", UiIcon.Close, Ui.Left, new Vector2(22f, 0f), 30f, UiStyle.Danger);
        title = Ui.Label(strip.SceneObject, "Save Notice Title", string.Empty, Ui.TopLeft, new Vector2(68f, 8f), new Vector2(556f, 32f), UiStyle.BodySize, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.Wrap = false;
        var detail = Ui.Label(strip.SceneObject, "Save Notice Detail", "The disk may be full. Play goes on; the next save tries again.",
            Ui.TopLeft, new Vector2(68f, 38f), new Vector2(556f, 32f), UiStyle.SmallSize, TextAnchor.MiddleLeft, UiStyle.MutedText);
        detail.Wrap = true;
    }

    protected override void OnDestroy()
    {
        if (Loop.GetSingle<SaveNotice>() == this)
        {
            Loop.SetSingle<SaveNotice>(null);
        }
    }

    protected override void Update()
    {
        var folder = Loop.DataFolder;
        if (folder.WriteFailures != seen)
        {
            seen = folder.WriteFailures;
            age = 0f;
            if (!ReferenceEquals(shownFor, folder.LastFailure))
            {
                shownFor = folder.LastFailure;
                title.Value = shownFor == "progress" ? "Progress could not be saved" : "Settings could not be saved";
            }

            if (!Showing)
            {
                Showing = true;
                group.Alpha = 1f;
            }

            return;
        }

        if (!Showing)
        {
            return;
        }

        age += Time.UnscaledDeltaTime;
        if (age >= ShowSeconds)
        {
            Showing = false;
            group.Alpha = 0f;
        }
    }
}
