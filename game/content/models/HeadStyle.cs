namespace Vorn.Game.Content.Models;

/// <summary>Head designs of the humanoids.</summary>
internal enum HeadStyle
{
    Visor,
    Dome,
    Slim,
    Horned,
    Human,
    Helmet,
    Brute,
    Boss,
}
