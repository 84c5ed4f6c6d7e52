/*
 * Checks that work started early by StartAhead equals what the ordinary set-up would produce: icon
 * pictures, scene definitions and the default promotion list. Each result is compared with one
 * made directly, and the scenes and the list can be taken only once. The second test shows that
 * registering found scenes gives the same names as a full scan.
 */
using Vorn.Engine;
using Vorn.Game.Content.Branding;
using Vorn.Game.Content.Menus;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Flow;

public sealed class StartAheadTests
{
    [Fact]
    public void WorkBegunBeforeTheWindow_GivesWhatTheSetUpWouldMake_EachPieceOnce()
    {
        var ahead = StartAhead.Begin();
        try
        {
            var icons = ahead.IconPictures;
            Assert.Equal(new[] { 32, 64, 128 }, icons.Select(i => i.Size));
            Assert.Equal(AppIcon.Draw(64), icons[1].Rgba);

            var scenes = ahead.TakeScenes();
            Assert.NotNull(scenes);
            var expected = SceneDefinitionAttribute.Find(typeof(GameEntry).Assembly).Select(d => d.Name);
            Assert.Equal(expected, scenes!.Select(d => d.Name));
            Assert.Contains("MainMenu", scenes.Select(d => d.Name));
            Assert.Null(ahead.TakeScenes());

            // Asking for another list gives null and does not use up the prepared one, which the
            // next call still receives.
            Assert.Null(ahead.TakePromotion(Developers.Marbo));
            var list = ahead.TakePromotion(PromotionPanelBuilder.DefaultList);
            Assert.NotNull(list);
            Assert.Equal(PromotionList.LoadQuietly(PromotionPanelBuilder.DefaultList).Games.Select(g => g.BundleID), list!.Games.Select(g => g.BundleID));
            Assert.Null(ahead.TakePromotion(PromotionPanelBuilder.DefaultList));
        }
        finally
        {
            // Runs even when an assertion fails, so the begun work is ended with the test.
            ahead.Finish();
        }
    }

    [Fact]
    public void ScenesFoundAhead_RegisterAsTheScanWould()
    {
        var byScan = new SceneRegistry();
        SceneDefinitionAttribute.RegisterAll(byScan, typeof(GameEntry).Assembly);
        var found = new SceneRegistry();
        SceneDefinitionAttribute.Register(found, SceneDefinitionAttribute.Find(typeof(GameEntry).Assembly));
        // Both sides are sorted because only the set of names matters here, not the order of
        // registration.
        Assert.Equal(byScan.Names.OrderBy(n => n, StringComparer.Ordinal), found.Names.OrderBy(n => n, StringComparer.Ordinal));
    }
}
