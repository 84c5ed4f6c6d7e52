using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>A level tile's stars: as many lit as the level's records hold (all dim for a level never won).</summary>
public sealed class LevelTileStars : Component
{
    public static readonly Color Lit = new(1f, 0.77f, 0.16f);
    public static readonly Color Unlit = new(0.32f, 0.36f, 0.46f, 0.8f);

    public int Level;
    public Image?[] Stars = new Image?[3];

    /// <summary>Stars shown (diagnostics and tests).</summary>
    public int Shown { get; private set; }

    protected override void Start()
    {
        Shown = Vorn_RecordsFile.Current.StarsOf(Level);
        for (int i = 0; i < Stars.Length; i++)
        {
            if (Stars[i] != null)
            {
                Stars[i]!.Color = i < Shown ? Lit : Unlit;
            }
        }
    }
}
