using Vorn.Engine.UI;

namespace Vorn.Game.Menus;

/// <summary>One promoted game, in the order of its list file.</summary>
public sealed class Games
{
    public Games(string name, Sprite? icon, string bundleID, string appID)
    {
        Name = name;
        Icon = icon;
        BundleID = bundleID;
        AppID = appID;
    }

    public string Name { get; }

    /// <summary>The game's icon; null when its picture could not be loaded.</summary>
    public Sprite? Icon { get; }

    /// <summary>Store package identifier, checked by <see cref="PromotionList.IsPackageIdentifier"/>.</summary>
    public string BundleID { get; }

    /// <summary>Kept from the file; not used.</summary>
    public string AppID { get; }
}
