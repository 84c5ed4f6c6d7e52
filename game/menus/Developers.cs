namespace Vorn.Game.Menus;

/// <summary>The promotion lists; a label's text names its list file and its icon folder.</summary>
public enum Developers
{
    Quillex = 0,
    Marbo = 1,
    Tessiq = 2,
    Orvand = 3,
    Plimsy = 4,
}
