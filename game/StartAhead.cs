using System.Security.Cryptography;
using System.Text.Json;
using Vorn.Engine;
using Vorn.Game.Content.Branding;
using Vorn.Game.Content.Menus;
using Vorn.Game.Menus;

namespace Vorn.Game;

/// <summary>
/// Start-up work that needs neither a loop nor the window, begun on worker threads before the window
/// opens (opening it holds the main thread on the display for most of a tenth of a second): the
/// window icon's pictures, the scenes found by reflection over the game's assembly, the menus'
/// promotion list with its icons, and the first use of the save file's digest and reader (which
/// loads the crypto and JSON code). Each result is taken once, on the main thread, waiting for it if
/// need be; one that failed is done there as it would have been without this.
/// </summary>
public sealed class StartAhead
{
    private readonly Task<(byte[] Rgba, int Size)[]> icons;
    private readonly Task<IReadOnlyList<SceneDefinition>> scenes;
    private readonly Task<PromotionLoad> promotion;
    private readonly Task warmUp;
    private bool scenesTaken;
    private bool promotionTaken;

    private StartAhead()
    {
        icons = Task.Run(() => new[] { (AppIcon.Draw(32), 32), (AppIcon.Draw(64), 64), (AppIcon.Draw(128), 128) });
        scenes = Task.Run(() => SceneDefinitionAttribute.Find(typeof(GameEntry).Assembly));
        promotion = Task.Run(() =>
        {
            Engine.Resources.PackagedResources.Register(typeof(GameEntry).Assembly);
            return PromotionList.LoadQuietly(PromotionPanelBuilder.DefaultList);
        });
        warmUp = Task.Run(static () =>
        {
            SHA256.HashData("{}"u8);
            using var doc = JsonDocument.Parse("{\"Level\": 1}");
        });
    }

    /// <summary>Starts the work.</summary>
    public static StartAhead Begin() => new();

    /// <summary>The window icon's pictures, smallest first (drawn here if the worker failed).</summary>
    public IReadOnlyList<(byte[] Rgba, int Size)> IconPictures =>
        Succeeded(icons) ? icons.Result : [(AppIcon.Draw(32), 32), (AppIcon.Draw(64), 64), (AppIcon.Draw(128), 128)];

    /// <summary>The game's scene definitions, once (null when the worker failed or they were taken).</summary>
    internal IReadOnlyList<SceneDefinition>? TakeScenes()
    {
        if (scenesTaken)
        {
            return null;
        }

        scenesTaken = true;
        return Succeeded(scenes) ? scenes.Result : null;
    }

    /// <summary>The promotion list of <paramref name="label"/>, once (null for another list, or when the worker failed).</summary>
    internal PromotionLoad? TakePromotion(Developers label)
    {
        if (promotionTaken || label != PromotionPanelBuilder.DefaultList)
        {
            return null;
        }

        promotionTaken = true;
        return Succeeded(promotion) ? promotion.Result : null;
    }

    /// <summary>Waits for every piece (so no worker outlives the run).</summary>
    public void Finish()
    {
        try
        {
            Task.WaitAll(icons, scenes, promotion, warmUp);
        }
        catch (AggregateException)
        {
            // A failed piece was done on the main thread instead, or not needed.
        }
    }

    private static bool Succeeded(Task t)
    {
        try
        {
            t.Wait();
        }
        catch (AggregateException)
        {
            return false;
        }

        return t.IsCompletedSuccessfully;
    }
}
