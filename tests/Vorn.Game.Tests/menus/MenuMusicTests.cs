/*
 * Walks through the menus, into gameplay and back, checking that a single enabled MenuMusic
 * survives and that its audio source plays only in the menus.
 */
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Menus;

public sealed class MenuMusicTests : MenuFixture
{
    /// <summary>
    /// Searches the kept objects as well as the active scene, because the music moves out of its
    /// scene to survive loads; destroyed players are left out.
    /// </summary>
    private static List<MenuMusic> Players() =>
        GameLoop.Running.Scenes.Kept.Objects.Concat(SceneManager.ActiveScene.Objects)
            .Select(o => o.GetComponent<MenuMusic>()).Where(m => m != null && !m.IsDestroyed).Select(m => m!).ToList();

    [Fact]
    public void MenuMusic_PlaysOnceAcrossTheMenus_AndStopsInGameplay()
    {
        Loop.Registry.Register("GamePlay", 4, () => new SceneObject(Loop, "Level"));
        Enter("MainMenu");
        Enter("LevelSelection");
        Frames(2);

        var playing = Players().Where(m => m.Enabled).ToList();
        var music = Assert.Single(playing);
        var source = music.GetComponent<AudioSource>()!;
        Assert.True(music.SceneObject.KeptAcrossLoads);
        Assert.True(source.IsPlaying);

        Enter("GamePlay");
        Assert.False(source.IsPlaying);

        Enter("MainMenu");
        Frames(1);
        Assert.True(source.IsPlaying);
        Assert.Single(Players(), m => m.Enabled);
    }
}
