using Vorn.Game.Content.Sounds;

namespace Vorn.Game.Tests.Content;

public sealed class SilentSoundTests
{
    [Fact]
    public void Silent_GivesStandInsWithoutSynthesis_AndTheRealSoundsAfterwards()
    {
        // Silence is a setting of the game session, so the test runs in a loop of its own.
        using var scope = new Vorn.Engine.GameLoop(new Vorn.Engine.HeadlessHost()).Enter();
        try
        {
            GameSounds.Silent = true;
            var quiet = GameSounds.Explosion;
            Assert.Equal(1, quiet.SampleCount);
            Assert.Equal(0f, quiet.Peak());
            Assert.True(GameSounds.TryGetMenuMusic(out var music));
            Assert.Equal(1, music.SampleCount);

            GameSounds.Silent = false;
            var real = GameSounds.Explosion;
            Assert.True(real.SampleCount > 1000);
            Assert.True(real.Peak() > 0.1f);
        }
        finally
        {
            GameSounds.Silent = false;
        }
    }
}
