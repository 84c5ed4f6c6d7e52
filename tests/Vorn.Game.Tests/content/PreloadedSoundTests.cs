using Vorn.Engine;
using Vorn.Game.Content.Sounds;

namespace Vorn.Game.Tests.Content;

public sealed class PreloadedSoundTests
{
    [Fact]
    public void AnotherSessionsPreloading_NeverLeavesThisSessionsMenuWithoutMusic()
    {
        // A windowed run starts the process's one preloading worker; a game beside it (a test
        // loop) did not ask for that, so its menu gets the music at once, built now or waited for.
        var windowed = new GameLoop(new HeadlessHost());
        using (windowed.Enter())
        {
            GameSounds.StartPreloading();
        }

        using var scope = new GameLoop(new HeadlessHost()).Enter();
        Assert.True(GameSounds.TryGetMenuMusic(out var music));
        Assert.True(music.SampleCount > 1000);
        Assert.True(music.Peak() > 0.1f);
    }
}
