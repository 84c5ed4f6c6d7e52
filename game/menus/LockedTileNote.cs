using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>
/// Answers a click on a locked level tile: the tile shakes and a short note says which level to
/// finish first. It sits on the tile's lock badge, so it only takes clicks while the tile is locked.
/// </summary>
public sealed class LockedTileNote : Component, IPointerHandler
{
    /// <summary>The tile that shakes.</summary>
    public UIRect? Tile;

    /// <summary>The level the tile stands for.</summary>
    public int Level;

    /// <summary>The levels that exist; a tile past them is not "finish ... first" but "coming".</summary>
    public int PlayableLevels = int.MaxValue;

    /// <summary>The level's content has errors: it stays locked whatever the progress.</summary>
    public bool Broken;

    /// <summary>The screen's shared note line.</summary>
    public Text? Note;

    /// <summary>Seconds the note stays.</summary>
    public float NoteTime = 2.2f;

    /// <summary>Seconds the shake lasts and its width in canvas units.</summary>
    public float ShakeTime = 0.4f;
    public float ShakeWidth = 10f;

    private float shaking;
    private float noting;
    private float restX;
    private bool resting = true;

    /// <summary>True while the tile shakes (tests and effects).</summary>
    public bool IsShaking => shaking > 0f;

    public void OnPointerDown(in PointerEvent e)
    {
    }

    public void OnPointerDrag(in PointerEvent e)
    {
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (e.Inside)
        {
            Refuse();
        }
    }

    /// <summary>Shakes the tile and shows the note.</summary>
    public void Refuse()
    {
        if (Tile != null && resting)
        {
            restX = Tile.AnchoredPosition.X;
            resting = false;
        }

        shaking = ShakeTime;
        noting = NoteTime;
        if (Note != null)
        {
            int open = Math.Max(1, SaveData.Instance.Level);
            Note.Value = Broken ? "Level " + Level + " cannot be played: its level file has errors"
                : Level > PlayableLevels ? "Level " + Level + " is not here yet" : "Finish level " + Math.Min(open, Level - 1) + " first";
            Note.SceneObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (shaking > 0f && Tile != null)
        {
            shaking = MathF.Max(0f, shaking - dt);
            float t = 1f - (shaking / ShakeTime);
            float offset = shaking > 0f ? MathF.Sin(t * MathF.PI * 6f) * ShakeWidth * (1f - t) : 0f;
            var p = Tile.AnchoredPosition;
            Tile.AnchoredPosition = new System.Numerics.Vector2(restX + offset, p.Y);
            if (shaking <= 0f)
            {
                resting = true;
            }
        }

        if (noting > 0f)
        {
            noting -= dt;
            if (noting <= 0f && Note != null)
            {
                Note.SceneObject.SetActive(false);
            }
        }
    }

    protected override void OnDisable()
    {
        if (Tile != null && !resting)
        {
            Tile.AnchoredPosition = new System.Numerics.Vector2(restX, Tile.AnchoredPosition.Y);
            resting = true;
        }

        shaking = 0f;
    }
}
