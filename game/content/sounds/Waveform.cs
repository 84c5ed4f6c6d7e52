namespace Vorn.Game.Content.Sounds;

internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>Square with a narrow duty cycle: thinner, brighter.</summary>
    Pulse,
}
