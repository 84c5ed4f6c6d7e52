using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>
/// Captions for the sounds that tell the player something (a blow winding up, gunfire out of
/// sight, the morph, the last seconds of the clock), with the direction the sound comes from
/// relative to the view. Shown when the player switched captions on; each lasts a few seconds,
/// a repeat of the same sound from the same source refreshes its line, and the newest line takes
/// the place of the oldest when all are in use.
/// </summary>
public sealed class CaptionBoard : Component
{
    /// <summary>One line per caption shown at once: its backing box (shown and hidden) and its text.</summary>
    public SceneObject?[] Rows = [];
    public Text?[] Lines = [];

    /// <summary>Seconds a caption stays after its sound started.</summary>
    public float ShowSeconds = 3f;

    private Entry[] entries = [];
    private AudioSystem? audio;
    private int order;

    /// <summary>The caption texts on screen now, newest first (tests and the autopilot's view).</summary>
    public IEnumerable<string> Showing
    {
        get
        {
            for (int i = 0; i < entries.Length; i++)
            {
                if (entries[i].Left > 0f && Lines[i] is { } line)
                {
                    yield return line.Value;
                }
            }
        }
    }

    protected override void Awake()
    {
        entries = new Entry[Math.Min(Rows.Length, Lines.Length)];
        for (int i = 0; i < entries.Length; i++)
        {
            Rows[i]?.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        audio = Loop.GetSystem<AudioSystem>();
        audio.CaptionedSoundStarted += OnSound;
    }

    protected override void OnDisable()
    {
        if (audio != null)
        {
            audio.CaptionedSoundStarted -= OnSound;
        }

        for (int i = 0; i < entries.Length; i++)
        {
            entries[i].Left = 0f;
            Rows[i]?.SetActive(false);
        }
    }

    private void OnSound(AudioSource source)
    {
        if (!Vorn.Game.Session.GameSettings.Current.Captions || entries.Length == 0 || source.Caption == null)
        {
            return;
        }

        if (source.CaptionOffScreenOnly && InView(source.Transform.Position))
        {
            return;
        }

        int slot = -1;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].Left > 0f && entries[i].Source == source && ReferenceEquals(entries[i].Caption, source.Caption))
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
        {
            // A free line, else the oldest.
            for (int i = 0; i < entries.Length; i++)
            {
                if (slot < 0 || entries[i].Left <= 0f || (entries[slot].Left > 0f && entries[i].Order < entries[slot].Order))
                {
                    slot = i;
                    if (entries[i].Left <= 0f)
                    {
                        break;
                    }
                }
            }

            entries[slot] = new Entry { Source = source, Caption = source.Caption, Direction = Direction.Unset, Texts = new string?[5] };
        }

        // Directions are told from where the player stands ("behind you"), along the view.
        entries[slot].Player = SceneObject.FindWithTag("Player");

        entries[slot].Left = ShowSeconds;
        entries[slot].Order = ++order;
        Rows[slot]?.SetActive(true);
        Show(slot);
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].Left <= 0f)
            {
                continue;
            }

            entries[i].Left -= dt;
            if (entries[i].Left <= 0f || entries[i].Source == null || entries[i].Source!.IsDestroyed)
            {
                entries[i].Left = 0f;
                Rows[i]?.SetActive(false);
                continue;
            }

            Show(i);
        }
    }

    /// <summary>Writes a line's text for where its sound is now (a text per direction, made once).</summary>
    private void Show(int i)
    {
        ref var e = ref entries[i];
        var d = DirectionOf(e.Source!, e.Player);
        if (d == e.Direction || Lines[i] is not { } line)
        {
            return;
        }

        e.Direction = d;
        e.Texts[(int)d] ??= d switch
        {
            Direction.Ahead => "\u2191 " + e.Caption + ", ahead",
            Direction.Right => "\u2192 " + e.Caption + ", to the right",
            Direction.Behind => "\u2193 " + e.Caption + ", behind you",
            Direction.Left => "\u2190 " + e.Caption + ", to the left",
            _ => e.Caption,
        };
        line.Value = e.Texts[(int)d]!;
    }

    /// <summary>
    /// Where a sound comes from, from the player's place and along the view's heading; none for a
    /// sound that is not in the world (the player's own, the clock).
    /// </summary>
    private Direction DirectionOf(AudioSource source, SceneObject? player)
    {
        var cam = Loop.GetSystem<RenderSystem>().ActiveCamera;
        if (cam == null || (source.SpatialBlend <= 0f && !source.CaptionOffScreenOnly))
        {
            return Direction.None;
        }

        var t = cam.Transform;
        var from = player != null && !player.IsDestroyed && player.ActiveInHierarchy ? player.Transform.Position : t.Position;
        var to = source.Transform.Position - from;
        float side = Vector3.Dot(to, t.Right);
        var forward = t.Forward;
        float ahead = Vector3.Dot(to, Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 1e-6f, 0f)));
        float angle = MathF.Atan2(side, ahead) * (180f / MathF.PI);
        return MathF.Abs(angle) <= 45f ? Direction.Ahead : MathF.Abs(angle) >= 135f ? Direction.Behind : angle > 0f ? Direction.Right : Direction.Left;
    }

    private bool InView(Vector3 point)
    {
        var cam = Loop.GetSystem<RenderSystem>().ActiveCamera;
        if (cam == null)
        {
            return false;
        }

        int w = Loop.Host.Width, h = Loop.Host.Height;
        var s = cam.WorldToScreenPoint(point, w, h);
        return s.Z > 0f && s.X >= 0f && s.X <= w && s.Y >= 0f && s.Y <= h;
    }

    private enum Direction
    {
        None,
        Ahead,
        Right,
        Behind,
        Left,
        Unset,
    }

    private struct Entry
    {
        public AudioSource? Source;
        public SceneObject? Player;
        public string Caption;
        public float Left;
        public int Order;
        public Direction Direction;
        public string?[] Texts;
    }
}
