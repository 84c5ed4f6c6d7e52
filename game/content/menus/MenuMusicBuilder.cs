using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Game.Content.Sounds;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>Adds the kept menu-music object to a menu scene.</summary>
public static class MenuMusicBuilder
{
    private static readonly Func<AudioClip?> TryMusic = static () => GameSounds.TryGetMenuMusic(out var clip) ? clip : null;

    public static void Add(GameLoop loop)
    {
        var o = new SceneObject(loop, "MenuMusic");
        var source = o.AddComponent<AudioSource>();
        // Built on a worker at start-up: the menu does not wait for it, the music starts once it is ready.
        source.Clip = GameSounds.TryGetMenuMusic(out var music) ? music : null;
        source.Loop = true;
        source.IsMusic = true;
        source.PlayOnAwake = false;
        source.Volume = 0.6f;
        o.AddComponent<DontDestroy>();
        o.AddComponent<MenuMusic>().ClipWhenReady = TryMusic;
    }
}
