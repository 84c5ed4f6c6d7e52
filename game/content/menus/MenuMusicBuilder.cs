using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Game.Content.Sounds;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>Adds the kept menu-music object to a menu scene.</summary>
public static class MenuMusicBuilder
{
    public static void Add()
    {
        var o = new SceneObject("MenuMusic");
        var source = o.AddComponent<AudioSource>();
        source.Clip = GameSounds.MenuMusic;
        source.Loop = true;
        source.IsMusic = true;
        source.PlayOnAwake = false;
        source.Volume = 0.6f;
        o.AddComponent<DontDestroy>();
        o.AddComponent<MenuMusic>();
    }
}
